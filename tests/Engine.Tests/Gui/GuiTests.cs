using Engine.Tests.Core;

namespace Engine.Tests.Gui;

/// <summary>The immediate-mode controls headless: where the layout puts them, what the pointer does to them, what is drawn.</summary>
public sealed class GuiTests : EngineTestBase
{
    private sealed class Panel : ScriptBehaviour
    {
        public Action? Gui;
        public int Calls;

        private void OnGUI()
        {
            Calls++;
            Gui?.Invoke();
        }
    }

    private static Panel Make(Action gui)
    {
        Panel p = new GameObject("panel").AddComponent<Panel>();
        p.Gui = gui;
        return p;
    }

    /// <summary>One frame with the mouse at window pixel (x, y) from the top left, pressed or not.</summary>
    private static void Frame(float x, float y, bool pressed)
    {
        Input.InjectMousePosition(new Vector2(x, Screen.height - y));
        Input.InjectMouseButton(0, pressed);
        Runtime.Step(0.1f);
    }

    public GuiTests() => Screen.SetResolution(640, 480, false);

    [Fact]
    public void A_button_answers_a_press_and_release_on_it_only()
    {
        int clicks = 0;
        Make(() => { if (GUI.Button(new Rect(10, 10, 100, 30), "Go")) clicks++; });
        Frame(50, 20, false);
        Frame(50, 20, true);
        Assert.Equal(0, clicks);
        Frame(50, 20, false);
        Assert.Equal(1, clicks);

        // Pressed beside it and released on it, or pressed on it and released beside it: nothing.
        Frame(300, 300, true);
        Frame(50, 20, false);
        Frame(50, 20, true);
        Frame(300, 300, false);
        Assert.Equal(1, clicks);
        Input.ClearInjected();
    }

    [Fact]
    public void Layout_stacks_controls_down_an_area_and_across_a_horizontal_group_and_toggles_flip()
    {
        bool on = false;
        int a = 0, b = 0;
        Make(() =>
        {
            GUILayout.BeginArea(new Rect(100, 50, 200, 400));
            GUILayout.Label("title");
            GUILayout.BeginHorizontal();
            if (GUILayout.Button("A", GUILayout.Width(60))) a++;
            if (GUILayout.Button("B", GUILayout.Width(60))) b++;
            GUILayout.EndHorizontal();
            on = GUILayout.Toggle(on, "sound");
            GUILayout.EndArea();
        });
        // Rows of 32 pixels, 4 apart: the label at 50, the buttons at 86 (A from x 100, B from 164), the toggle at 122.
        void Tap(float x, float y)
        {
            Frame(x, y, true);
            Frame(x, y, false);
        }
        Tap(130, 100);
        Assert.Equal((1, 0), (a, b));
        Tap(190, 100);
        Assert.Equal((1, 1), (a, b));
        Tap(240, 100);
        Assert.Equal((1, 1), (a, b));
        Tap(150, 138);
        Assert.True(on);
        Tap(150, 138);
        Assert.False(on);
        Assert.Contains("title", GuiSystem.Draw.Texts);
        Assert.Contains("sound", GuiSystem.Draw.Texts);
        Input.ClearInjected();
    }

    [Fact]
    public void A_scroll_view_clips_what_lies_outside_it_and_the_wheel_moves_it_within_its_content()
    {
        Vector2 scroll = Vector2.zero;
        int clicked = -1;
        Make(() =>
        {
            scroll = GUI.BeginScrollView(new Rect(0, 0, 200, 100), scroll, new Rect(0, 0, 200, 400));
            for (int i = 0; i < 10; i++)
                if (GUI.Button(new Rect(0, i * 40, 200, 36), "item " + i)) clicked = i;
            GUI.EndScrollView();
        });
        Frame(50, 50, false);
        Assert.Equal(new[] { "item 0", "item 1", "item 2" }, GuiSystem.Draw.Texts); // the third one half in view
        Input.InjectScroll(new Vector2(0f, -3f));
        Frame(50, 50, false);
        Input.InjectScroll(Vector2.zero);
        Assert.Equal(96f, scroll.y);
        Frame(50, 50, false);
        Assert.Equal(new[] { "item 2", "item 3", "item 4" }, GuiSystem.Draw.Texts);
        Frame(50, 10, true);
        Frame(50, 10, false);
        Assert.Equal(2, clicked); // 10 + 96 = 106 in the content: the third item
        Input.InjectScroll(new Vector2(0f, -100f));
        Frame(50, 50, false);
        Input.InjectScroll(Vector2.zero);
        Assert.Equal(300f, scroll.y);
        // A press outside the view on a clipped item does nothing.
        clicked = -1;
        Frame(50, 150, true);
        Frame(50, 150, false);
        Assert.Equal(-1, clicked);
        Input.ClearInjected();
    }

    [Fact]
    public void OnGUI_runs_once_a_frame_for_enabled_started_behaviours_and_a_failing_one_is_logged()
    {
        Panel p = Make(() => { });
        Panel broken = Make(() => throw new InvalidOperationException("menu broke"));
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Equal(2, p.Calls);
        Assert.True(Logged(LogType.Exception, "menu broke"));
        p.enabled = false;
        Runtime.Step(0.1f);
        Assert.Equal(2, p.Calls);
        Assert.Equal(3, broken.Calls);
    }

    [Fact]
    public void The_drawn_rectangles_and_text_follow_the_controls_of_each_frame_when_labels_change_and_come_back()
    {
        RecordingRenderDevice recorder = RenderSystem.Headless();
        string[] labels = { "Play", "Options" };
        Make(() =>
        {
            for (int i = 0; i < labels.Length; i++) GUI.Button(new Rect(10, 10 + 40 * i, 160, 30), labels[i]);
        });
        // What the frame drew: the rectangles' mesh, then the text's (copied, as the meshes are rewritten next frame).
        List<(Vector3[] Vertices, Vector2[] Uv, Color[] Colors, int[] Triangles)> Drawn()
        {
            recorder.Clear();
            Runtime.Step(0.1f);
            return recorder.Draws.Where(d => d.Mesh.name == "GUI")
                .Select(d => (d.Mesh.vertices, d.Mesh.uv, d.Mesh.colors, d.Mesh.triangles)).ToList();
        }
        void Same(List<(Vector3[] Vertices, Vector2[] Uv, Color[] Colors, int[] Triangles)> a,
            List<(Vector3[] Vertices, Vector2[] Uv, Color[] Colors, int[] Triangles)> b)
        {
            Assert.Equal(a.Count, b.Count);
            for (int i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].Vertices, b[i].Vertices);
                Assert.Equal(a[i].Uv, b[i].Uv);
                Assert.Equal(a[i].Colors, b[i].Colors);
                Assert.Equal(a[i].Triangles, b[i].Triangles);
            }
        }

        var first = Drawn();
        Assert.Equal(2, first.Count);
        Assert.Equal(("PlayOptions".Length + 2) * 4, first[1].Vertices.Length); // each text ends in a closing quad
        labels = new[] { "Options", "Play", "Quit" };
        var changed = Drawn();
        Assert.Equal(("OptionsPlayQuit".Length + 3) * 4, changed[1].Vertices.Length);
        Assert.Equal(first[0].Vertices.Length / 2 * 3, changed[0].Vertices.Length);
        labels = new[] { "Play", "Options" };
        Same(first, Drawn());
        labels = new[] { "Options", "Play", "Quit" };
        Same(changed, Drawn());

        // As many quads as before, other text: the same arrays must not keep the old glyphs.
        labels = new[] { "Options", "Play" };
        var swapped = Drawn();
        Assert.NotEqual(first[1].Vertices, swapped[1].Vertices);
        Assert.NotEqual(first[1].Uv, swapped[1].Uv);
        Assert.Contains(swapped[1].Uv, uv => uv != Vector2.zero);
        labels = new[] { "Play", "Options" };
        Same(first, Drawn());
    }
}
