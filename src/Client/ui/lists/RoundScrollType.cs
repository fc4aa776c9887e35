namespace Client;

/// <summary>
/// The direction of the wheel list. Only the axis and the direction act: the first word of a name (where the wheel
/// sits across the axis) comes from the scene data's anchors and changes nothing in the list itself.
/// </summary>
public enum RoundScrollType
{
    LeftTopToBottom = 0,
    LeftBottomToTop = 1,
    CenterTopToBottom = 2,
    CenterBottomToTop = 3,
    RightTopToBottom = 4,
    RightBottomToTop = 5,
    UpperLeftToRight = 6,
    UpperRightToLeft = 7,
    MiddleLeftToRight = 8,
    MiddleRightToLeft = 9,
    LowerLeftToRight = 10,
    LowerRightToLeft = 11,
}
