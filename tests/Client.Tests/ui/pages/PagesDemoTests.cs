/*
 * Builds the pages screen as the game does and checks the widgets that come out of it. The
 * template is loaded and instantiated under a canvas, handed to Lua as the global screen, and
 * filled by PagesDemo.Build. The checks then look up the widgets by their path in the template, so
 * renaming an object there breaks this test.
 */
using Client.Tests.Core;
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.UI;

/// <summary>The sample game's pages screen: the shipped template built by the shipped script in a real Lua state.</summary>
public sealed class PagesDemoTests : IDisposable
{
    private readonly BindingHost _b = new();

    public void Dispose() => _b.Dispose();

    private static string Shipped(string path) => File.ReadAllText(Path.Combine(RepositoryContent.Folder, path));

    [Fact]
    public void The_script_builds_the_carousel_the_marked_shop_and_the_bag_from_the_template()
    {
        GameObject template = SceneLoader.LoadTemplate(Shipped("bundles/resources/assets/ui/pages.vessarn/Pages.template"))!;
        Assert.NotNull(template);
        var canvas = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        canvas.AddComponent<Canvas>();
        GameObject screen = Engine.Object.Instantiate(template, canvas.transform);
        screen.SetActive(true);
        _b.Global("screen", screen);
        // Alone, the module has no screens bar to join; a stand-in takes its registration.
        _b.Run("package.preload['demo.screens'] = function() return { register = function() end } end");
        // Wrapping the file in a function turns the module it returns into the global PagesDemo.
        // The line break before end matters: a comment on the file's last line would otherwise
        // swallow it.
        _b.Run("PagesDemo = (function()\n" + Shipped("lua/demo/pages.lua") + "\nend)()");
        _b.Run("PagesDemo.Build(screen)");
        // Checked before the widgets, so a script error is shown itself and not as a missing
        // object further down.
        Assert.Empty(BindingHost.Errors());

        EnhanceScrollView carousel = screen.transform.Find("CharacterSelect")!.GetComponent<EnhanceScrollView>()!;
        Assert.True(carousel.m_bound);
        Assert.Equal(EnhanceScrollView.InputSystemType.TrellisInput, carousel.inputType);
        Assert.Equal(5, carousel.m_listEnhanceItems.Count);

        ScrollPage shop = screen.transform.Find("ShopArea/Shop")!.GetComponent<ScrollPage>()!;
        Assert.Equal(4, shop.PageCount);
        // One mark for each of the four pages.
        Assert.Equal(4, shop.m_scrollMark!.toggleList.Count);
        Assert.All(shop.m_pageInfos, p => Assert.NotNull(p.page.transform.Find("Panel")));

        ScrollList bag = screen.transform.Find("Tower/Content/0/Bag")!.GetComponent<ScrollList>()!;
        Assert.Equal(24, bag.m_dataCount);
        Assert.NotEmpty(bag.m_itemList);
        Assert.All(bag.m_itemList, i => Assert.NotNull(i.item.transform.Find("Cell")));
        // Content lies two levels above the bag. The handler search climbs from there to the
        // nearest object that takes a begin drag, which must be the tower, or the tower could not
        // be dragged from its content.
        Assert.Same(screen.transform.Find("Tower")!.gameObject,
            ExecuteEvents.GetEventHandler<IBeginDragHandler>(screen.transform.Find("Tower/Content")!.gameObject));

        // A few frames let the components start; the bag's forwarder is only checked for its
        // target after them.
        for (int i = 0; i < 5; i++) Runtime.Step(0.02f);
        Assert.NotNull(bag.GetComponent<ScrollViewsTools>()!.obj);
        Assert.Empty(BindingHost.Errors());
    }
}
