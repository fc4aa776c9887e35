namespace Engine;

/// <summary>How a texture runs along a line: stretched once, repeated per unit of length, per segment.</summary>
public enum LineTextureMode
{
    Stretch = 0,
    Tile = 1,
    DistributePerSegment = 2,
    RepeatPerSegment = 3,
}
