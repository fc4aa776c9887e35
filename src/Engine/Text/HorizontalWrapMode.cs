namespace Engine;

/// <summary>Whether text wraps at the right edge of its rectangle or runs on past it.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
