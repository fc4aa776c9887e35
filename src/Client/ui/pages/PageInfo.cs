using Engine;

namespace Client;

/// <summary>A page root of a <see cref="ScrollPage"/> and the page it shows.</summary>
public class PageInfo
{
    public GameObject page;
    public int index;

    public PageInfo(GameObject page, int id)
    {
        this.page = page;
        index = id;
    }
}
