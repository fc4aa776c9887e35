namespace Client;

/// <summary>The click mode of the dial; the same four modes as <see cref="ListItemType"/>.</summary>
public enum CircleItemType
{
    Normal = 0,
    Button = 1,
    Toggle = 2,
    ToggleGroup = 3,
}
