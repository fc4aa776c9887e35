namespace Client;

/// <summary>The scroll direction of the water wave's second texture.</summary>
public enum ShadowDirection
{
    UpRight = 0,
    UpLeft = 1,
    DownRight = 2,
    DownLeft = 3,
}
