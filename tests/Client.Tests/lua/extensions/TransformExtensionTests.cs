/*
 * Checks movement, rotation, path, pivot, canvas and camera members by calling them from Lua and
 * reading the engine state. The constructor publishes a plain transform, a rectangle transform and
 * a camera, which the tests share by global name. Tween tests fetch the returned handle as a
 * Tweener, step the frame loop and compare the end state; others check argument parsing on the
 * handle without stepping. The remaining tests call members that act at once and need no frames.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>Transform, rectangle-transform, rotation, canvas-conversion and camera members.</summary>
public sealed class TransformExtensionTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    private readonly Transform _t = new GameObject("t").transform;
    /// <summary>
    /// The cast holds because the object is created with a RectTransform, which then serves as its
    /// transform.
    /// </summary>
    private readonly RectTransform _rt = (RectTransform)new GameObject("rt", typeof(RectTransform)).transform;
    private readonly Camera _camera = new GameObject("cam").AddComponent<Camera>();

    public TransformExtensionTests()
    {
        _h.Global("t", _t);
        _h.Global("rt", _rt);
        _h.Global("cam", _camera);
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    private static float[] V(Vector3 v) => [v.x, v.y, v.z];

    /// <summary>
    /// Some rows end at a value other than the one passed: the true flag of DOLocalMove snaps 1.4
    /// to 1, and a turn of 450 degrees reads back as 90. DOLocalPath gets 99 after a nil and still
    /// runs. The name hides the engine's Tweens class here, so the active count needs
    /// Engine.Tweens.
    /// </summary>
    public static TheoryData<string, Func<TransformExtensionTests, float[]>, float[]> Tweens() => new()
    {
        { "t:DOMove(V3(2, 4, -6), 1)", s => V(s._t.position), [2, 4, -6] },
        { "t:DOLocalMove(V3(1.4, 0, 0), 1, true)", s => V(s._t.localPosition), [1, 0, 0] },
        { "t:DOScale(V3(3, 3, 1), 1)", s => V(s._t.localScale), [3, 3, 1] },
        { "t:DORotate(V3(0, 90, 0), 1)", s => V(s._t.eulerAngles), [0, 90, 0] },
        { "t:DOLocalRotate(V3(0, 0, 450), 1, 'FastBeyond360')", s => V(s._t.localEulerAngles), [0, 0, 90] },
        { "t:DOPath(V3(1, 0, 0), V3(1, 2, 0), 1)", s => V(s._t.position), [1, 2, 0] },
        { "t:DOLocalPath(V3(0, 0, 5), 1, 'Linear', nil, 99)", s => V(s._t.localPosition), [0, 0, 5] },
        { "rt:DOAnchorPos3D(V3(10, 20, 30), 1, false)", s => V(s._rt.anchoredPosition3D), [10, 20, 30] },
        { "rt:DOSizeDelta(V2(300, 200), 1)", s => [s._rt.sizeDelta.x, s._rt.sizeDelta.y], [300, 200] },
        { "cam:DOFieldOfView(30, 1)", s => [s._camera.fieldOfView], [30] },
    };

    [Theory]
    [MemberData(nameof(Tweens))]
    public void A_tween_member_gives_a_working_handle_that_runs_on_the_frame_loop(string call, Func<TransformExtensionTests, float[]> read, float[] end)
    {
        _h.Run("tw = " + call);
        var tween = Assert.IsAssignableFrom<Tweener>(_h.Object("tw"));
        Assert.True(tween.IsActive);
        ExtensionHost.Step(1.1f);
        float[] got = read(this);
        // The loop follows the expected array because readers give one, two or three numbers.
        for (int i = 0; i < end.Length; i++)
            Assert.Equal(end[i], got[i], 2);
        Assert.Empty(ExtensionHost.Errors());
    }

    /// <summary>
    /// Move, rotation, path and camera tweens are each tried, so the handle members must work
    /// whichever kind of tween is returned.
    /// </summary>
    [Theory]
    [InlineData("t:DOMove(V3(1, 0, 0), 1)")]
    [InlineData("t:DORotate(V3(0, 90, 0), 1)")]
    [InlineData("t:DOLocalPath(V3(1, 0, 0), 1)")]
    [InlineData("cam:DOFieldOfView(30, 1)")]
    public void Every_handle_answers_the_handle_members_in_the_script(string call)
    {
        _h.Run("tw = " + call + "; tw:SetEase('InQuad'); tw:Pause()");
        var tween = Assert.IsAssignableFrom<Tweener>(_h.Object("tw"));
        // Pausing stops the tween from playing but keeps it alive; it takes Kill to make it
        // inactive.
        Assert.Equal((Ease.InQuad, false), (tween.Ease, tween.IsPlaying));
        _h.Run("tw:Kill()");
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_handle_controls_the_tween_and_extra_values_are_ignored()
    {
        _h.Run("tw = t:DOMove(V3(10, 0, 0), 1, false, 'extra', 7)");
        var tween = Assert.IsAssignableFrom<Tweener>(_h.Object("tw"));
        ExtensionHost.Step(0.5f);
        tween.Kill();
        ExtensionHost.Step(1f);
        // Killed halfway to 10, the object stays near 5, although the extra second would have been
        // enough to finish.
        Assert.Equal(5f, _t.position.x, 1);
    }

    /// <summary>
    /// Vectors are collected as waypoints until the duration, then come type, mode and resolution.
    /// A nil ends the options, so the 'Ignore' and 5 after it are not read and the defaults stay. A
    /// 7 in the type's place leaves Linear but does not stop the reading, and a resolution of 6.7
    /// is cut to 6.
    /// </summary>
    [Theory]
    [InlineData("t:DOPath(V3(1, 0, 0), 2, 'CatmullRom', 'Ignore', 5)", 2f, PathType.CatmullRom, PathMode.Ignore, 5)]
    [InlineData("t:DOPath(V3(1, 0, 0), V3(2, 0, 0), 2)", 2f, PathType.Linear, PathMode.Full3D, 10)]
    [InlineData("t:DOPath(V3(1, 0, 0), 1, nil, 'Ignore', 5)", 1f, PathType.Linear, PathMode.Full3D, 10)]
    [InlineData("t:DOPath(V3(1, 0, 0), 1, 7, 'Ignore')", 1f, PathType.Linear, PathMode.Ignore, 10)]
    [InlineData("t:DOPath(V3(1, 0, 0), 1, 'Linear', 'Full3D', 6.7)", 1f, PathType.Linear, PathMode.Full3D, 6)]
    public void Path_arguments_are_waypoints_a_duration_and_options_up_to_a_nil(string call, float duration, PathType type, PathMode mode, int resolution)
    {
        _h.Run("tw = " + call);
        var path = Assert.IsType<PathTweener>(_h.Object("tw"));
        Assert.Equal((duration, type, mode, resolution), (path.Duration, path.PathType, path.PathMode, path.Resolution));
    }

    /// <summary>
    /// The rows fail for different reasons: no duration, a duration or resolution that is not a
    /// number, an unknown rotation mode, and a fade on an object without a CanvasGroup.
    /// </summary>
    [Theory]
    [InlineData("t:DOPath(V3(1, 0, 0), V3(2, 0, 0))")]
    [InlineData("t:DOPath(V3(1, 0, 0), 'one')")]
    [InlineData("t:DOPath(V3(1, 0, 0), 1, 'Linear', 'Full3D', 'ten')")]
    [InlineData("t:DORotate(V3(0, 1, 0), 1, 'Sideways')")]
    [InlineData("t:DOAlpha(0, 1)")]
    public void A_bad_tween_argument_is_logged_and_gives_no_tween(string call)
    {
        Assert.Equal(0, _h.Count(call));
        Assert.Single(ExtensionHost.Errors());
        Assert.Equal(0, Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void DOAlpha_fades_the_canvas_group_of_the_object()
    {
        // This component is what the failing DOAlpha row above lacks; the member finds it on the
        // transform's own object.
        CanvasGroup group = _t.gameObject.AddComponent<CanvasGroup>();
        _h.Run("tw = t:DOAlpha(0.25, 1)");
        ExtensionHost.Step(1.1f);
        Assert.Equal(0.25f, group.alpha, 3);
    }

    /// <summary>
    /// The overload follows from the number and kind of values: a vector of angles, an axis with an
    /// angle, or three separate angles. The receiver counts too, so the last row passes six values
    /// and leaves the rotation at zero.
    /// </summary>
    [Theory]
    [InlineData("t:Rotate(V3(0, 90, 0))", 0f, 90f, 0f)]
    [InlineData("t:Rotate(V3(0, 0, 90), 0)", 0f, 0f, 90f)]
    [InlineData("t:Rotate(V3(1, 0, 0), 90, 1)", 90f, 0f, 0f)]
    [InlineData("t:Rotate(0, 45, 0, 0)", 0f, 45f, 0f)]
    [InlineData("t:Rotate(0, 45, 0, 0, 9)", 0f, 0f, 0f)]
    public void Rotate_turns_at_once_by_its_overload_and_six_values_do_nothing(string call, float x, float y, float z)
    {
        _h.Run(call);
        Vector3 e = _t.eulerAngles;
        // The tuple comparison is exact, so the angles are rounded first to absorb float error.
        Assert.Equal((x, y, z), (MathF.Round(e.x, 2), MathF.Round(e.y, 2), MathF.Round(e.z, 2)));
    }

    [Fact]
    public void A_pivot_change_keeps_the_rectangle_in_place()
    {
        _rt.sizeDelta = new Vector2(200, 100);
        _rt.pivot = new Vector2(0.5f, 0.5f);
        _rt.localPosition = new Vector3(10, 20, 0);
        // Taken before the call, as the reference for where the rectangle was.
        Vector3 corner = Corner(_rt);
        _h.Run("rt:SetPivotWthoutChangingPosition(V2(0, 0))");
        Assert.Equal(new Vector2(0, 0), _rt.pivot);
        // The pivot moves by half the size, 100 by 50, so the position must move from (10, 20) to
        // (-90, -30) to keep the rectangle still.
        Assert.Equal(new Vector3(-90, -30, 0), _rt.localPosition);
        Assert.Equal(corner, Corner(_rt));
    }

    /// <summary>
    /// GetWorldCorners fills an array supplied by the caller, which needs room for four corners;
    /// the first is the bottom left.
    /// </summary>
    private static Vector3 Corner(RectTransform r)
    {
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        return corners[0];
    }

    [Fact]
    public void Rotations_give_Euler_angles_and_rotate_vectors()
    {
        _h.Run("q = Engine_Quaternion:Euler(0, 90, 0); e = Engine_Quaternion:EulerAngles(q); v = Engine_Quaternion:MultiplyVector3(q, V3(0, 0, 1))");
        // A quarter turn about y carries the forward vector (0, 0, 1) to (1, 0, 0). The second
        // argument puts the logged errors into the failure message.
        Assert.True(_h.Is("math.abs(e.y - 90) < 1e-3 and math.abs(v.x - 1) < 1e-4 and math.abs(v.z) < 1e-4"), "" + string.Join("\n", ExtensionHost.Errors()));
    }

    [Fact]
    public void Canvas_conversions_map_a_screen_point_into_the_canvas_rectangle()
    {
        var canvasObject = new GameObject("canvas", typeof(RectTransform));
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        _h.Global("canvas", canvas);
        var rect = (RectTransform)canvasObject.transform;
        Vector2 screen = new(100, 50);
        // The expected point comes from the engine's own conversion with the same rectangle and
        // camera, so the test does not depend on a fixed screen size.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, canvas.worldCamera, out Vector2 expected);
        _h.Run("p = RectTransformUtility:ScreenToCanvasPos(canvas, V2(100, 50))");
        Assert.True(_h.Is($"math.abs(p.x - ({expected.x})) < 1e-3 and math.abs(p.y - ({expected.y})) < 1e-3"));
        Assert.Equal(0, _h.Count("RectTransformUtility:ScreenToCanvasPos(nil, V2(1, 1))"));
        Assert.Equal(0, _h.Count("RectTransformUtility:WorldToScreenPointEX(V3(0, 0, 0))"));
        // The nil canvas and the call with too few values return nothing and account for the two
        // errors; the valid conversion before them must log none.
        Assert.Equal(2, ExtensionHost.Errors().Length);
    }
}
