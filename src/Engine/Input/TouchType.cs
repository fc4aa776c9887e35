namespace Engine;

/// <summary>What made a touch: a finger on the screen, a stylus, or the mouse standing in for a finger.</summary>
public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}
