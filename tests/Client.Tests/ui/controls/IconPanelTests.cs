/*
 * Exercises a panel that keeps its icons by id, some found among its children and others made when
 * first asked for. Panel builds the children, adds the component and logs what the panel callback
 * receives. The tests then change icons through the panel and read the resulting objects back from
 * its Icons dictionary. Most clicks are raised through the button's event or the panel itself; the
 * last test sends a real pointer click.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>The icon panel: template icons, icons made on demand, badges and the click order.</summary>
public sealed class IconPanelTests : ControlRig
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The children are created before the component, because the tests read Icons right after this
    /// returns without stepping a frame. The extra child has an image but no button, so it must not
    /// appear among the icons.
    /// </summary>
    private IconPanel Panel(params string[] templateIcons)
    {
        RectTransform root = Rect("Icons", new Vector2(400f, 100f));
        foreach (string n in templateIcons) ButtonAt(n, root, Vector2.zero, new Vector2(50f, 50f));
        Rect("NoButton", root, new Vector2(10f, 10f)).gameObject.AddComponent<Image>();
        IconPanel panel = root.gameObject.AddComponent<IconPanel>();
        panel.SetPanelCallback(id => _log.Add("panel " + id));
        return panel;
    }

    /// <summary>
    /// A new sprite on each call, so that comparing references can tell a replaced sprite from a
    /// kept one.
    /// </summary>
    private static Sprite Art() => Sprite.Create(new Texture2D(4, 4), new Rect(0f, 0f, 4f, 4f), Vector2.zero)!;

    [Fact]
    public void Template_children_with_a_button_and_image_are_icons_reporting_their_current_name()
    {
        // The second Mail is reported with a warning and adds no further entry. Renaming an icon
        // later changes the id sent to the callback, while its dictionary key stays Shop.
        IconPanel panel = Panel("Mail", "Shop", "Mail");
        Assert.Equal(new[] { "Mail", "Shop" }, panel.Icons.Keys.OrderBy(k => k));
        Assert.True(Debug.Contains(LogType.Warning, "second icon named Mail"));
        GameObject shop = panel.Icons["Shop"].iconObj!;
        shop.name = "Store";
        shop.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { "panel Store" }, _log);
    }

    [Fact]
    public void A_click_calls_the_icon_callback_before_the_panel_callback()
    {
        IconPanel panel = Panel();
        panel.SetIconNode("bag", Art(), id => _log.Add("icon " + id));
        panel.Icons["bag"].iconObj!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { "icon bag", "panel bag" }, _log);
        _log.Clear();
        // A null callback clears the icon's own and leaves the panel's in place. Setting one for
        // an unknown id is ignored and creates no icon.
        panel.SetIconCallback("bag", null);
        panel.SetIconCallback("nope", id => _log.Add("never"));
        panel.OnClick("bag");
        Assert.Equal(new[] { "panel bag" }, _log);
    }

    /// <summary>
    /// Both overloads reuse the existing object, activate it again and apply sprite, size and
    /// position. They differ in scale: the call without a callback puts 3 back to 1, the one with a
    /// callback leaves it at 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void Placing_a_known_icon_resets_its_scale_only_without_a_callback(bool withCallback, float scale)
    {
        IconPanel panel = Panel();
        Sprite s1 = Art(), s2 = Art();
        panel.SetIconNode("bag", s1);
        GameObject icon = panel.Icons["bag"].iconObj!;
        icon.transform.localScale = new Vector3(3f, 3f, 3f);
        icon.SetActive(false);
        if (withCallback) panel.SetIconNode("bag", s2, 10f, 20f, 30f, 40f, id => _log.Add(id));
        else panel.SetIconNode("bag", s2, 10f, 20f, 30f, 40f);
        Assert.Same(icon, panel.Icons["bag"].iconObj);
        Assert.True(icon.activeSelf);
        Assert.Same(s2, icon.GetComponent<Image>()!.sprite);
        var rt = (RectTransform)icon.transform;
        Assert.Equal(new Vector2(30f, 40f), rt.sizeDelta);
        Assert.Equal(new Vector2(10f, 20f), rt.anchoredPosition);
        Assert.Equal(scale, rt.localScale.x);
        Assert.Equal(withCallback, panel.Icons["bag"].callback != null);
    }

    [Fact]
    public void A_badge_is_made_once_at_the_height_given_and_later_calls_only_change_its_sprite()
    {
        IconPanel panel = Panel();
        panel.SetIconNode("bag", Art());
        Sprite b1 = Art(), b2 = Art();
        panel.SetIconChildNode("bag", b1, new Vector2(5f, 7f), new Vector2(20f, 10f));
        Transform badge = panel.Icons["bag"].iconObj!.transform.GetChild(0);
        Assert.Equal("bag_Text", badge.name);
        // Only the height of the offset (5, 7) is used; x stays 0, which centres the badge on the
        // icon's origin.
        Assert.Equal(new Vector3(0f, 7f, 0f), badge.localPosition);
        Image image = badge.GetComponent<Image>()!;
        // With raycasts off, the badge cannot take a click meant for the icon beneath it.
        Assert.False(image.raycastTarget);
        Assert.Equal(new Vector2(20f, 10f), ((RectTransform)badge).sizeDelta);
        panel.SetIconChildNode("bag", b2, new Vector2(50f, 70f), new Vector2(1f, 1f));
        Assert.Equal(1, panel.Icons["bag"].iconObj!.transform.childCount);
        Assert.Same(b2, image.sprite);
        Assert.Equal(new Vector3(0f, 7f, 0f), badge.localPosition);
        Assert.Equal(new Vector2(20f, 10f), ((RectTransform)badge).sizeDelta);
        // Calls for an unknown id do nothing: they neither throw nor add an entry.
        panel.SetIconChildNode("nope", b1, Vector2.zero, Vector2.zero);
        panel.SetIconSize("nope", 1f, 1f);
        panel.SetIconPosition("nope", 1f, 1f);
        Assert.False(panel.Icons.ContainsKey("nope"));
    }

    [Fact]
    public void A_made_icon_is_a_real_button_under_the_pointer()
    {
        IconPanel panel = Panel();
        panel.SetIconNode("bag", Art(), 0f, 0f, 80f, 80f);
        // The made icon gets a frame before the pointer is used. Position (0, 0) puts it on the
        // canvas centre, screen point (640, 360).
        Step(0.02f);
        ClickAt(new Vector2(640f, 360f));
        Assert.Equal(new[] { "panel bag" }, _log);
    }
}
