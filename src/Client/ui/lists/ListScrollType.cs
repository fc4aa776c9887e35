namespace Client;

/// <summary>The scroll direction of an extended list: vertical for the first two, the sign is -1 for 0 and 3.</summary>
public enum ListScrollType
{
    TopToBottom = 0,
    BottomToTop = 1,
    LeftToRight = 2,
    RightToLeft = 3,
}
