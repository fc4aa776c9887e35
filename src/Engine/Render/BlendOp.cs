namespace Engine;

/// <summary>How source and destination are combined when blending.</summary>
public enum BlendOp
{
    Add = 0,
    Subtract = 1,
    ReverseSubtract = 2,
    Min = 3,
    Max = 4,
}
