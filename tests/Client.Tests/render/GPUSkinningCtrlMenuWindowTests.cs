/*
 * Runs the GPUSkinningCtrlTest driver against a real window and checks both its pixels and its
 * reaction to touches. The constructor points the global RenderSystem at the fixture's device and
 * Dispose sets it back to headless. Step advances the fixture's frame number and the runtime by
 * 0.1 s, after which ReadWindow copies the screen. A tap takes two steps, one with the finger down
 * and one after its release, because the driver reacts only to the release.
 */
using Engine;
using Raylib_cs;
using Color = Engine.Color;

namespace Client.Tests.Render;

/// <summary>
/// The demo driver's on-screen menu drawn for real by the immediate-mode GUI over a teal frame, read back from the
/// window, and used by a finger: a tap on a state's button cross-fades the character to that state's clip, a tap
/// on the last button switches moving off and relabels it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GPUSkinningCtrlMenuWindowTests : IDisposable
{
    private static readonly Color Teal = new(0f, 0.5f, 0.5f, 1f);
    private readonly SkinningFixture _fx = new();

    public GPUSkinningCtrlMenuWindowTests(WindowFixture window)
    {
        Assert.NotNull(window.Device);
        // The render device is global state, so it has to be set before a test creates a camera or
        // character.
        RenderSystem.Use(window.Device!);
    }

    public void Dispose()
    {
        Input.ClearInjected();
        _fx.Dispose();
        RenderSystem.Headless();
    }

    private void Step()
    {
        _fx.Frame++;
        Runtime.Step(0.1f);
    }

    /// <summary>
    /// Returns the screen indexed as [x, y] with y counted from the top, the same direction in
    /// which ButtonCentre counts its rows.
    /// </summary>
    private static Raylib_cs.Color[,] ReadWindow()
    {
        // Queued GUI vertices reach the framebuffer only when the batch is flushed; without this
        // the copy could miss the menu.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            var px = new Raylib_cs.Color[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                px[x, y] = Raylib.GetImageColor(image, x, y);
            return px;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Accepts green and blue from 117 to 139, so a button pixel that passes the test's blue limit
    /// of 110 can never count as teal.
    /// </summary>
    private static bool IsTeal(Raylib_cs.Color c) => c.R < 20 && Math.Abs(c.G - 128) < 12 && Math.Abs(c.B - 128) < 12;

    // The GUI's buttons are 32 pixels high, 4 apart.
    private const int Line = 32, Row = 36;

    /// <summary>The middle of the menu's n-th button (0 the first state, 3 the move switch).</summary>
    private static (int X, int Y) ButtonCentre(int n) =>
        ((int)GPUSkinningCtrlTest.MenuArea.x + 110, (int)GPUSkinningCtrlTest.MenuArea.y + n * Row + Line / 2);

    /// <summary>
    /// Touches count y from the bottom of the screen while the menu counts from the top, so y is
    /// flipped: a point 40 pixels below the top is injected at height - 40.
    /// </summary>
    private static void Tap((int X, int Y) at)
    {
        Input.InjectTouch(0, new Vector2(at.X, Screen.height - at.Y));
    }

    [WindowFact]
    public void The_menu_is_drawn_over_the_frame_and_a_tap_on_an_entry_changes_the_characters_state()
    {
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Teal;
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        GPUSkinningPlayerMono mono = _fx.Character("hero", anim, raw, defaultClip: 1, blend: new TextAsset(MotionFixture.Table));
        GPUSkinningCtrlTest ctrl = mono.gameObject.AddComponent<GPUSkinningCtrlTest>();
        // The character is created on clip 1, so finding "idle" later shows that the driver chose
        // the clip.
        ctrl.standClip = "idle";

        for (int frame = 0; frame < 2; frame++)
        {
            Step();
            Raylib_cs.Color[,] px = ReadWindow();
            for (int n = 0; n < 4; n++)
            {
                (int x, int y) = ButtonCentre(n);
                Raylib_cs.Color edge = px[x + 100, y];
                Assert.False(IsTeal(edge), $"frame {frame}: button {n} is not drawn at its right end: {edge.R},{edge.G},{edge.B}");
                Assert.True(edge.R < 100 && edge.G < 100 && edge.B < 110, $"frame {frame}: button {n} is dark: {edge.R},{edge.G},{edge.B}");
                // One light pixel in the 200 by 16 strip around the centre is enough, so the check
                // does not depend on font or wording.
                bool text = Enumerable.Range(x - 100, 200).Any(tx => Enumerable.Range(y - 8, 16).Any(ty => px[tx, ty].R > 170 && px[tx, ty].G > 170 && px[tx, ty].B > 170));
                Assert.True(text, $"frame {frame}: button {n} has a light label");
            }
            Assert.True(IsTeal(px[Screen.width - 20, Screen.height - 20]), "the frame beside the menu");
            (int bx, int by) = ButtonCentre(4);
            // Row 4 would be a fifth button; this point is 4 * 36 + 16 + 4 = 164 pixels below the
            // menu's top.
            Assert.True(IsTeal(px[bx, by + 4]), "nothing below the menu");
        }
        Assert.Equal("idle", mono.Player!.PlayingClipName);

        Tap(ButtonCentre(2)); // "attack"
        Step();
        // The finger is still down here, and pressing alone must not change the clip.
        Assert.Equal("idle", mono.Player.PlayingClipName);
        Input.InjectTouchEnd(0);
        Step();
        Assert.True(ctrl.IsPlayingOtherClip);
        Assert.Equal("attack", mono.Player.PlayingClipName);

        // Clears the finished touch and lets one frame pass, so that finger 0 can start a new tap.
        Input.ClearInjected();
        Step();
        Tap(ButtonCentre(3));
        Step();
        Input.InjectTouchEnd(0);
        Step();
        Assert.False(ctrl.UseTranslate);
        Assert.Equal(GPUSkinningCtrlTest.MoveOffLabel, ctrl.MoveButtonLabel);
    }
}
