/*
 * Publishes widgets built in C# as Lua globals, lets a script configure and move them, and reads
 * the script's own globals back to see what its callbacks heard. The callbacks append to strings,
 * so one comparison covers the order, the arguments and the number of calls. Globals last from one
 * Run to the next within a test, which lets C# add objects between two pieces of script. Each test
 * ends by checking that no errors were recorded.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.UI;

/// <summary>The carousels, pagers and grids driven from a real Lua state, with Lua functions as their callbacks.</summary>
public sealed class WidgetBindingTests : IDisposable
{
    private readonly BindingHost _b = new();

    public void Dispose() => _b.Dispose();

    private static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void A_script_builds_a_carousel_and_hears_which_slot_shows_which_item()
    {
        EnhanceScrollView view = Rect("Carousel", null, new Vector2(500f, 200f)).gameObject.AddComponent<EnhanceScrollView>();
        // The centre slot is chosen before the script calls InitScrollView, which lays the slots
        // out around it.
        view.startCenterIndex = 2;
        _b.Global("view", view);
        _b.Run("""
            updates, ends = "", ""
            view:InitScrollView(10, 5, Vector2(100, 100))
            """);
        // The slot roots exist only after InitScrollView, and each needs its child named "Item"
        // before the script binds by that name; this is why the script runs in two parts.
        foreach (GameObject root in view.m_itemRoots) Rect("Item", root.transform, new Vector2(80f, 80f));
        _b.Run("""
            view:UpdateCallBack(function(f, v) updates = updates .. f .. ":" .. v .. " " end)
            view:EndCallBack(function(f, v) ends = ends .. f .. ":" .. v .. " " end)
            view:BindEnhanceItemaTolist("Item")
            view:OnBtnRightClick()
            """);
        // Slots 0 to 4 start on items 0 to 4 with slot 2 in the centre. One step to the right
        // centres slot 3 with item 3, while slot 0 leaves at one side and returns at the other
        // with the next item, 5.
        Assert.Equal("0:5 ", _b.Text("updates"));
        Assert.Equal("3:3 ", _b.Text("ends"));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_script_pages_a_pager_and_fills_a_grid()
    {
        RectTransform pagerRt = Rect("Pager", null, new Vector2(400f, 300f));
        Rect("Content", pagerRt, new Vector2(400f, 300f));
        pagerRt.gameObject.AddComponent<ScrollRect>().content = (RectTransform)pagerRt.Find("Content")!;
        ScrollPage pager = pagerRt.gameObject.AddComponent<ScrollPage>();
        RectTransform gridRt = Rect("Grid", null, new Vector2(600f, 400f));
        ExtendableList grid = gridRt.gameObject.AddComponent<ExtendableList>();
        _b.Global("pager", pager);
        _b.Global("grid", grid);
        _b.Run("""
            pages, cells = "", 0
            pager:SetPageUpdateCallBack(function(l, i, s) pages = pages .. l .. "," .. i .. "," .. s .. " " end)
            pager:Init(4, 3, 0)
            pager:GotoPage(3)
            current = pager:GetCurrentPageIndex()
            grid:InitExtendableListData(5, 2, false, 100, 50, function(i) cells = cells + 1 end)
            grid:SelectCell(1)
            """);
        // The first three triples come from Init with state 1, the last three from the goto with
        // state 2. Page 3 is the last of four, so the other roots take the two pages before it, 2
        // and 1.
        Assert.Equal("0,0,1 1,1,1 2,2,1 0,3,2 1,2,2 2,1,2 ", _b.Text("pages"));
        Assert.Equal(3.0, _b.Number("current"));
        // One call for each of the five cells; selecting a cell afterwards does not run the fill
        // callback again.
        Assert.Equal(5.0, _b.Number("cells"));
        Assert.Equal(1, grid.m_selectCell);
        Assert.Empty(BindingHost.Errors());
    }
}
