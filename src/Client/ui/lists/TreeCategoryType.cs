namespace Client;

/// <summary>What a click on a tree list header does.</summary>
public enum TreeCategoryType
{
    /// <summary>Opens it and closes the one open before (accordion).</summary>
    List = 0,

    /// <summary>Opens or closes it alone.</summary>
    MuiltList = 1,

    /// <summary>Opens it as a page whose header is pinned to the viewport's start.</summary>
    FixUp = 2,

    /// <summary>As <see cref="FixUp"/>, with the next header pinned to the viewport's end.</summary>
    FixUpDown = 3,

    /// <summary>Opens it in place; its header sticks to the viewport's start while its rows scroll past.</summary>
    SuspendUp = 4,
}
