/*
 * Runs the sample's list screen through the full client and checks what its four lists show, and
 * how they answer clicks and touches. Each test loads the client scene, steps it until the scripts
 * are up, opens the lists screen through Lua, and steps again before looking up the demo under
 * MainUI. Input is injected at screen points computed from the live objects and takes effect as
 * frames are stepped. The built content is shared by the tests, while the environment is created
 * and disposed for each one.
 */
using Client.Tests.Lua;
using Client.Tests.Assets;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The sample game's list demo, headless: the full client started on the sample content as the content tool builds
/// it, run until Main has required the demo. The demo's lists come from its template and are filled by its script.
/// </summary>
public sealed class ListsDemoTests : IClassFixture<SampleContentBuild>, IDisposable
{
    private const float Frame = 0.02f;
    /// <summary>
    /// A field initializer runs before the constructor body, so the environment already exists when
    /// the asset types and content folders are set there.
    /// </summary>
    private readonly ClientTestEnvironment _env = new();

    public ListsDemoTests(SampleContentBuild content)
    {
        // The asset types the player registers, so the sample's bundles load here as they do in the game.
        RenderAssets.Register();
        FontAssets.Register();
        AnimationAssets.Register();
        AudioAssets.Register();
        GPUSkinningAnimationAsset.Register();
        Application.dataPath = content.Packaged;
        Engine.Resources.Root = content.Builtin;
        SceneManager.BuiltInSceneFolder = Path.Combine(content.Builtin, "scenes");
    }

    /// <summary>
    /// The scene folder is static and would outlive this test, so it is cleared here along with the
    /// environment.
    /// </summary>
    public void Dispose()
    {
        SceneManager.BuiltInSceneFolder = null;
        _env.Dispose();
    }

    /// <summary>
    /// Keeps errors, exceptions and asserts as readable lines; plain logs and warnings do not count
    /// as problems.
    /// </summary>
    private static string[] Problems() => Debug.Entries
        .Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert)
        .Select(e => e.Type + ": " + e.Text).ToArray();

    private static string Label(GameObject item, string child = "Label") =>
        item.transform.Find(child)!.GetComponent<Engine.Text>()!.text;

    [Fact]
    public void Main_shows_the_inventory_the_quest_tree_the_wheel_and_the_dial_filled_by_the_script()
    {
        // The scene needs frames to boot: the Lua call below relies on a running state in which
        // demo.screens can be required.
        SceneManager.LoadScene(ClientBoot.FullClientScene);
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        // The lists are a screen of the game's screens bar: open it as its button would.
        LuaHostFixture.Run(LuaStack.state, "require('demo.screens').show('lists')");
        for (int i = 0; i < 5; i++) Runtime.Step(Frame);

        // Joining the entries into the message makes a failure print the logged errors themselves
        // and not just their number.
        Assert.True(Problems().Length == 0, string.Join("\n", Problems()));
        Assert.Contains(Debug.Entries, e => e.Text.Contains("lists: shown, 10000 inventory entries"));
        Transform mainUI = GameObject.FindWithTag("MainCanvas")!.transform.Find("MainUI")!;
        // Matches by prefix, so a suffix on the instance's name does no harm; Single also fails
        // the test if the demo is missing or was created twice.
        GameObject demo = Enumerable.Range(0, mainUI.childCount).Select(i => mainUI.GetChild(i).gameObject)
            .Single(go => go.name.StartsWith("ListsDemo", StringComparison.Ordinal));

        ScrollListEX inventory = demo.transform.Find("Inventory")!.GetComponent<ScrollListEX>()!;
        Assert.Equal(10_000, inventory.ItemCount);
        Assert.Equal(4200, inventory.SelectedIndex);
        Assert.InRange(inventory.ShownItems.Count, 1, 14); // a window of entries, not ten thousand
        Assert.Contains(inventory.ShownItems, r => r.GetIndex() == 4200);
        // Labels count from one and are padded to five digits, so index 4200 must start with
        // "04201" and two spaces.
        Assert.All(inventory.ShownItems, r => Assert.StartsWith($"{r.GetIndex() + 1:D5}  ", Label(r.GetItemObject()!)));

        TreeListEX quests = demo.transform.Find("Quests")!.GetComponent<TreeListEX>()!;
        Assert.Equal(1, quests.OpenCategory);
        Assert.Equal((1, 2), quests.SelectedRow);
        Assert.Equal("- Side quests", Label(quests.CategoryAt(1)!.ItemObject!));
        Assert.Equal("A song for the bard", Label(quests.CategoryAt(1)!.GetChildAt(2)!.ItemObject!));

        RoundListEX wheel = demo.transform.Find("Wheel")!.GetComponent<RoundListEX>()!;
        // Indices count from zero: 11 is day 12 here, just as 4 is May on the dial below.
        Assert.Equal(11, wheel.SelectedIndex);
        Assert.Equal("12", Label(wheel.RecordAt(11)!.GetItemObject()!));

        CircleListEX dial = demo.transform.Find("Dial")!.GetComponent<CircleListEX>()!;
        Assert.Equal(4, dial.SelectedIndex);
        Assert.Equal("May", Label(dial.RecordAt(4)!.GetItemObject()!));

        string status = demo.transform.Find("Status")!.GetComponent<Engine.Text>()!.text;
        // The status line combines the selections of all four lists, so it also shows that each
        // one reached the script.
        Assert.Equal("Item: 04201  Healing potion    Quest: A song for the bard    Day: 12    Month: May", status);
    }

    /// <summary>
    /// Averages two opposite corners, which gives the middle whatever the pivot is, then converts
    /// it to the screen point that injected input uses. The object must have a RectTransform and
    /// stand under a canvas.
    /// </summary>
    private static Vector2 ScreenCentre(GameObject go)
    {
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        Vector3 c = (corners[0] + corners[2]) * 0.5f;
        Canvas canvas = go.GetComponentInParent<Canvas>()!.rootCanvas;
        // An overlay canvas is laid out directly in screen space, so the conversion takes no
        // camera; other modes need the one the canvas is drawn with.
        Camera? eventCamera = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        return RectTransformUtility.WorldToScreenPoint(eventCamera, c);
    }

    /// <summary>
    /// Press and release are each followed by a step, so they are seen in separate frames; injected
    /// together, the press would be overwritten before any frame read it.
    /// </summary>
    private static void ClickAt(Vector2 at)
    {
        Input.InjectMousePosition(at);
        Input.InjectMouseButton(0, true);
        Runtime.Step(Frame);
        Input.InjectMouseButton(0, false);
        Runtime.Step(Frame);
    }

    [Fact]
    public void Clicking_an_entry_and_a_quest_on_the_main_canvas_changes_what_the_status_line_tells()
    {
        SceneManager.LoadScene(ClientBoot.FullClientScene);
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        // The lists are a screen of the game's screens bar: open it as its button would.
        LuaHostFixture.Run(LuaStack.state, "require('demo.screens').show('lists')");
        for (int i = 0; i < 5; i++) Runtime.Step(Frame);
        Transform mainUI = GameObject.FindWithTag("MainCanvas")!.transform.Find("MainUI")!;
        Transform demo = Enumerable.Range(0, mainUI.childCount).Select(mainUI.GetChild)
            .Single(t => t.name.StartsWith("ListsDemo", StringComparison.Ordinal));
        ScrollListEX inventory = demo.Find("Inventory")!.GetComponent<ScrollListEX>()!;
        TreeListEX quests = demo.Find("Quests")!.GetComponent<TreeListEX>()!;
        Engine.Text status = demo.Find("Status")!.GetComponent<Engine.Text>()!;

        // Entry 4203 lies close to the initially selected 4200, so it is within the shown window
        // and has an object to click. The quest clicked next is in category 1, which starts open.
        ClickAt(ScreenCentre(inventory.RecordAt(4203)!.GetItemObject()!));
        ClickAt(ScreenCentre(quests.CategoryAt(1)!.GetChildAt(5)!.ItemObject!));

        Assert.Equal(4203, inventory.SelectedIndex);
        // The item and quest parts change, index 4203 reading as 04204, while day and month keep
        // their starting values because those lists were not touched.
        Assert.Equal("Item: 04204  Silver ring    Quest: The silent bell    Day: 12    Month: May", status.text);
        Assert.Equal([], Problems());
    }

    // Two fingers on the main canvas at once, each pressed on its own list: the event system keeps a pointer for each.
    [Fact]
    public void Two_fingers_at_once_drag_the_inventory_and_the_wheel_each_by_its_own_finger()
    {
        SceneManager.LoadScene(ClientBoot.FullClientScene);
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        LuaHostFixture.Run(LuaStack.state, "require('demo.screens').show('lists')");
        for (int i = 0; i < 5; i++) Runtime.Step(Frame);
        Transform mainUI = GameObject.FindWithTag("MainCanvas")!.transform.Find("MainUI")!;
        Transform demo = Enumerable.Range(0, mainUI.childCount).Select(mainUI.GetChild)
            .Single(t => t.name.StartsWith("ListsDemo", StringComparison.Ordinal));
        ScrollRect inventory = demo.Find("Inventory")!.GetComponent<ScrollRect>()!;
        ScrollRect wheel = demo.Find("Wheel")!.GetComponent<ScrollRect>()!;
        Vector2 a = ScreenCentre(inventory.gameObject), b = ScreenCentre(wheel.gameObject);
        // The lists open already scrolled to their selections, so movement is measured from these
        // positions and not from zero.
        Vector2 inventoryFrom = inventory.content!.anchoredPosition, wheelFrom = wheel.content!.anchoredPosition;

        const int steps = 10;
        // Both touches are injected before each step, so the two fingers share every frame. The
        // pass with k = 0 presses at the centres without moving.
        for (int k = 0; k <= steps; k++)
        {
            Input.InjectTouch(0, a + new Vector2(0f, 12f * k));
            Input.InjectTouch(1, b + new Vector2(0f, 15f * k));
            Runtime.Step(Frame);
        }
        // Measured while both fingers are still down, so nothing a list does on release can alter
        // the distances.
        Vector2 inventoryMoved = inventory.content.anchoredPosition - inventoryFrom;
        Vector2 wheelMoved = wheel.content.anchoredPosition - wheelFrom;
        Input.InjectTouchEnd(0);
        Input.InjectTouchEnd(1);
        Runtime.Step(Frame);

        // Each drag begins with its finger's first step (past the drag threshold); from there each list follows its own finger.
        Assert.Equal(new Vector2(0f, 120f - 12f), inventoryMoved);
        Assert.Equal(new Vector2(0f, 150f - 15f), wheelMoved);
        Assert.Equal([], Problems());
    }
}
