namespace Client;

/// <summary>The direction of a <see cref="CustomLayoutGroup"/>.</summary>
public enum CustomLayoutType
{
    Horizontal = 0,
    Vertical = 1,
}
