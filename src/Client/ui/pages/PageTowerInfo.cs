using Engine;

namespace Client;

/// <summary>A page root of a <see cref="ScrollPageTower"/> and the page it shows.</summary>
public class PageTowerInfo
{
    public GameObject page;
    public int index;

    public PageTowerInfo(GameObject page, int id)
    {
        this.page = page;
        index = id;
    }
}
