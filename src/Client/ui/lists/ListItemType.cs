namespace Client;

/// <summary>What a click on an item of an extended list does.</summary>
public enum ListItemType
{
    /// <summary>Nothing.</summary>
    Normal = 0,

    /// <summary>Reports the click as selected.</summary>
    Button = 1,

    /// <summary>Flips the item's selected flag and reports the new state.</summary>
    Toggle = 2,

    /// <summary>Makes the item the one selected item; the script may veto the change.</summary>
    ToggleGroup = 3,
}
