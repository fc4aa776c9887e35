using Engine;

namespace Client;

/// <summary>An item object of a <see cref="ScrollList"/> and the data index it shows (kept while it is parked).</summary>
public class ItemInfo
{
    public GameObject item;
    public int index;

    public ItemInfo(GameObject item, int id)
    {
        this.item = item;
        index = id;
    }
}
