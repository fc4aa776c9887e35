namespace Client;

/// <summary>The kind of a tree list record.</summary>
public enum TreeListItemType
{
    Base = 0,

    /// <summary>A row of a category.</summary>
    Item = 1,

    /// <summary>A category's header.</summary>
    Category = 2,
}
