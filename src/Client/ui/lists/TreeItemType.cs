namespace Client;

/// <summary>The click mode of the tree list's rows; the same four modes as <see cref="ListItemType"/>.</summary>
public enum TreeItemType
{
    Normal = 0,
    Button = 1,
    Toggle = 2,
    ToggleGroup = 3,
}
