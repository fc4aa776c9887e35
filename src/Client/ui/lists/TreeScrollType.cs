namespace Client;

/// <summary>The scroll direction of the tree list; the same four directions as <see cref="ListScrollType"/>.</summary>
public enum TreeScrollType
{
    TopToBottom = 0,
    BottomToTop = 1,
    LeftToRight = 2,
    RightToLeft = 3,
}
