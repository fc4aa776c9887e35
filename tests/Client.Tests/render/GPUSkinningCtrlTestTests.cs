/*
 * Drives GPUSkinningCtrlTest through injected keys and checks the character's position, clip and
 * button label. Driven builds a character with the driver attached, and Step advances the frame
 * number and the runtime by 0.1 s. Each test takes one step before touching the keys, so the
 * driver has already put the character in its standing clip.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>The keyboard demo driver: the keys move the character along world x and y, running while it moves and
/// standing otherwise; the toggle stops the moving and flips its label.</summary>
public sealed class GPUSkinningCtrlTestTests : IDisposable
{
    private readonly SkinningFixture _fx = new();

    public void Dispose()
    {
        // Injected keys outlive the test that set them, so all four are released here even if an
        // assertion failed while one was held.
        foreach (KeyCode k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D })
            Input.InjectKey(k, false);
        _fx.Dispose();
    }

    /// <summary>
    /// Starts on clip 1 rather than the standing clip, so that "idle" after the first step is the
    /// driver's doing.
    /// </summary>
    private GPUSkinningCtrlTest Driven(out GPUSkinningPlayerMono mono)
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        mono = _fx.Character("hero", anim, raw, defaultClip: 1);
        GPUSkinningCtrlTest ctrl = mono.gameObject.AddComponent<GPUSkinningCtrlTest>();
        ctrl.standClip = "idle";
        ctrl.moveSpeed = 2;
        return ctrl;
    }

    private void Step()
    {
        _fx.Frame++;
        Runtime.Step(0.1f);
    }

    /// <summary>
    /// The distances are one step's travel: speed 2 * 0.1 s = 0.2 units along one axis.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 0f, 0.2f)]
    [InlineData(KeyCode.A, -0.2f, 0f)]
    [InlineData(KeyCode.S, 0f, -0.2f)]
    [InlineData(KeyCode.D, 0.2f, 0f)]
    public void A_held_key_moves_and_runs_and_letting_go_stands(KeyCode key, float dx, float dy)
    {
        GPUSkinningCtrlTest ctrl = Driven(out GPUSkinningPlayerMono mono);
        Step();
        Assert.Equal("idle", mono.Player!.PlayingClipName);
        Assert.Equal(GPUSkinningCtrlTest.MoveOnLabel, ctrl.MoveButtonLabel);

        Input.InjectKey(key, true);
        Step();
        Assert.True(ctrl.IsMoving);
        Assert.Equal("run", mono.Player.PlayingClipName);
        Assert.Equal(dx, mono.transform.position.x, 4);
        Assert.Equal(dy, mono.transform.position.y, 4);

        Input.InjectKey(key, false);
        // A single step after the release is enough to return to standing; there is no delay or
        // coasting.
        Step();
        Assert.False(ctrl.IsMoving);
        Assert.Equal("idle", mono.Player.PlayingClipName);
    }

    [Fact]
    public void With_moving_toggled_off_the_keys_do_nothing()
    {
        GPUSkinningCtrlTest ctrl = Driven(out GPUSkinningPlayerMono mono);
        Step();
        // Toggled before the key goes down, so the position must stay exactly zero and the
        // standing clip must go on.
        ctrl.ToggleMove();
        Input.InjectKey(KeyCode.W, true);
        Step();

        Assert.Equal(GPUSkinningCtrlTest.MoveOffLabel, ctrl.MoveButtonLabel);
        Assert.Equal(Vector3.zero, mono.transform.position);
        Assert.Equal("idle", mono.Player!.PlayingClipName);
    }
}
