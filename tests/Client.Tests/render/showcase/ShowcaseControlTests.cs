/*
 * Exercises the controls of a displayed model: turning it by drag, finger or tilt, zooming by
 * pinch or wheel, ordering its renderers, placing its overhead anchor and swapping its materials.
 * Input and lookups are replaced through delegates such as Accelerometer, AnchorSource,
 * ZoomSource, Touches and AssetLoader, so no device, camera rig or bundle is needed; one test
 * leaves the camera lookups at their defaults and builds a real effect rig. Components act either
 * through direct calls or through Runtime.Step with a fixed 0.02 s. Where a component reads its
 * settings as it wakes or is enabled, the test sets them while it is inactive or switches it off
 * and on again.
 */
using Engine;

namespace Client.Tests.Render.Showcase;

/// <summary>The display controls on a fixed step: drag turn, tilt, pinch, sorting, the overhead anchor and the
/// showcase material swap.</summary>
public sealed class ShowcaseControlTests : IDisposable
{
    public ShowcaseControlTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Both ends of the range are accepted, as the cases 0 and 30 show. A value outside is dropped
    /// and not clamped, so 31 and -1 leave the default of 10.
    /// </summary>
    [Theory]
    [InlineData(31f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    public void A_speed_outside_zero_to_thirty_is_ignored(float value, float kept)
    {
        RotateModel r = new GameObject("m").AddComponent<RotateModel>();
        r.SetSpeed(value);
        Assert.Equal(kept, r.m_speed);
    }

    /// <summary>
    /// The flags name rotation axes, not drag directions: allowing y lets the horizontal movement
    /// change the yaw, and allowing x lets the vertical one change the pitch. At the default speed
    /// of 10, a drag of (2, 1) gives a yaw of -20 or a pitch of -10.
    /// </summary>
    [Theory]
    [InlineData(false, true, 2f, 1f, 0f, -20f)]
    [InlineData(true, false, 2f, 1f, -10f, 0f)]
    [InlineData(false, false, 2f, 1f, 0f, 0f)]
    public void A_drag_turns_the_model_about_the_allowed_axes(bool allowX, bool allowY, float mx, float my, float pitch, float yaw)
    {
        RotateModel r = new GameObject("m").AddComponent<RotateModel>();
        r.SetRotateAxis(allowX, allowY);
        r.Drag(mx, my);
        Quaternion expected = Quaternion.Euler(pitch, yaw, 0f);
        Assert.True(Quaternion.Angle(expected, r.transform.rotation) < 0.01f, $"{r.transform.eulerAngles}");
    }

    [Fact]
    public void The_model_gets_its_drag_box_on_its_first_frame()
    {
        RotateModel r = new GameObject("m").AddComponent<RotateModel>();
        Runtime.Step(0.02f);
        BoxCollider box = r.GetComponent<BoxCollider>()!;
        // The box is 200 high and centred at 100, so its bottom lies at the model's origin, at the
        // feet and not at the middle.
        Assert.Equal((new Vector3(100f, 200f, 100f), new Vector3(0f, 100f, 0f)), (box.size, box.center));
    }

    [Fact]
    public void Sorting_reaches_inactive_renderers_but_not_inactive_sorting_groups()
    {
        var root = new GameObject("fx");
        var active = new GameObject("on");
        active.transform.SetParent(root.transform);
        var inactive = new GameObject("off");
        inactive.transform.SetParent(root.transform);
        MeshRenderer onRenderer = active.AddComponent<MeshRenderer>();
        SortingGroup onGroup = active.AddComponent<SortingGroup>();
        MeshRenderer offRenderer = inactive.AddComponent<MeshRenderer>();
        SortingGroup offGroup = inactive.AddComponent<SortingGroup>();
        inactive.SetActive(false);
        RendererSorting sorting = root.AddComponent<RendererSorting>();
        sorting.SetOrder(7);
        // The order of 7 reaches both renderers and the active group; the group on the inactive
        // object keeps its 0.
        Assert.Equal((7, 7, 7, 0), (onRenderer.sortingOrder, offRenderer.sortingOrder, onGroup.sortingOrder, offGroup.sortingOrder));
        inactive.SetActive(true);
        sorting.SetOrder(3);
        Assert.Equal(3, offGroup.sortingOrder);   // gathered afresh at each call
    }

    /// <summary>
    /// Tilt maps to 10 degrees of pitch per unit: 0.5 gives 5, while 1 would give 10 and is stopped
    /// at 7. The sideways direction is reversed, so a positive tilt gives a negative yaw.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, -10f)]    // full sideways tilt heads for a yaw of 20 but stops at 10
    [InlineData(-1f, 0f, 0f, 10f)]
    [InlineData(0f, 1f, 7f, 0f)]      // full forward tilt stops the pitch at 7
    [InlineData(0f, 0.5f, 5f, 0f)]    // within the limits the target reaches the tilt
    public void The_tilt_turns_the_anchor_within_its_limits(float ax, float ay, float pitch, float yaw)
    {
        GyroScrollSpin spin = new GameObject("model").AddComponent<GyroScrollSpin>();
        var anchor = new GameObject("anchor");
        spin.Accelerometer = () => new Vector3(ax, ay, 0f);
        spin.AnchorSource = () => anchor;
        // The turn eases in, so 200 steps, 4 seconds, give the target and the anchor time to
        // arrive. The target is then compared to three decimals and the anchor to 0.05 degrees.
        for (int i = 0; i < 200; i++) Runtime.Step(0.02f);
        Assert.Equal(pitch, spin.m_tagerTransform.x, 3);
        Assert.Equal(yaw, spin.m_tagerTransform.y, 3);
        Assert.True(Quaternion.Angle(Quaternion.Euler(pitch, yaw, 0f), anchor.transform.localRotation) < 0.05f);
    }

    /// <summary>
    /// No AnchorSource is set and no display camera exists here. Even the target angles must stay
    /// zero, so that no turn is stored up for an anchor that appears later.
    /// </summary>
    [Fact]
    public void Without_an_anchor_the_tilt_turns_nothing()
    {
        GyroScrollSpin spin = new GameObject("model").AddComponent<GyroScrollSpin>();
        spin.Accelerometer = () => new Vector3(1f, 1f, 0f);
        for (int i = 0; i < 10; i++) Runtime.Step(0.02f);
        Assert.Equal(Vector3.zero, spin.m_tagerTransform);
    }

    /// <summary>
    /// Fingers lie on the x axis, so the distance of a pinch is simply the difference between the
    /// two x values.
    /// </summary>
    private static Touch T(float x, TouchPhase phase, float dx = 0f) =>
        new() { position = new Vector2(x, 0f), phase = phase, deltaPosition = new Vector2(dx, 0f) };

    [Fact]
    public void A_pinch_zooms_only_beyond_its_dead_zone_and_a_new_second_finger_only_records()
    {
        MobileGestrueCtrl g = new GameObject("model").AddComponent<MobileGestrueCtrl>();
        var zooms = new List<bool>();
        var owner = new GameObject("display camera");
        g.ZoomSource = () => (zooms.Add, owner);
        // The component was enabled as soon as it was added, before ZoomSource was set. Switching
        // it off and on makes it look up the controller again.
        g.enabled = false;
        g.enabled = true;
        // The second finger has only just landed, so its distance of 100 is recorded as the
        // starting point and nothing zooms.
        g.Step(new[] { T(0f, TouchPhase.Stationary), T(100f, TouchPhase.Began) });
        Assert.Empty(zooms);
        // A change of 0.2 falls within the dead zone, which keeps a resting hand from zooming.
        g.Step(new[] { T(0f, TouchPhase.Stationary), T(100.2f, TouchPhase.Moved) });
        Assert.Empty(zooms);
        // Fingers moving apart, to 110, zoom in (true); fingers closing, to 90, zoom out (false).
        g.Step(new[] { T(0f, TouchPhase.Stationary), T(110f, TouchPhase.Moved) });
        g.Step(new[] { T(0f, TouchPhase.Stationary), T(90f, TouchPhase.Moved) });
        Assert.Equal(new[] { true, false }, zooms);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void On_a_desktop_the_wheel_stands_in_for_a_pinch(float wheel, bool zoomIn)
    {
        MobileGestrueCtrl g = new GameObject("model").AddComponent<MobileGestrueCtrl>();
        var zooms = new List<bool>();
        var owner = new GameObject("display camera");
        g.ZoomSource = () => (zooms.Add, owner);
        // An empty touch list leaves the wheel as the only input.
        g.Touches = () => Array.Empty<Touch>();
        g.enabled = false;
        g.enabled = true;
        // The scroll is injected before the step because the component reads it during that frame.
        Input.InjectScroll(new Vector2(0f, wheel));
        Runtime.Step(0.02f);
        Assert.Equal(new[] { zoomIn }, zooms);
    }

    [Fact]
    public void One_finger_spins_the_model_even_without_a_display_camera()
    {
        MobileGestrueCtrl g = new GameObject("model").AddComponent<MobileGestrueCtrl>();
        g.rotSpeed = 0.5f;
        // A move of 20 at a speed of 0.5 turns the model by -10 degrees, against the finger's
        // direction in yaw.
        g.Step(new[] { T(0f, TouchPhase.Moved, 20f) });
        // This touch carries a movement too, but its phase is Stationary, so it must add no turn;
        // the total stays at -10.
        g.Step(new[] { T(0f, TouchPhase.Stationary, 20f) });
        g.Step(new[] { T(0f, TouchPhase.Stationary), T(50f, TouchPhase.Moved) });   // no controller: nothing
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, -10f, 0f), g.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_pinch_after_the_display_camera_went_looks_it_up_again()
    {
        MobileGestrueCtrl g = new GameObject("model").AddComponent<MobileGestrueCtrl>();
        var first = new GameObject("old camera");
        var zooms = new List<string>();
        g.ZoomSource = () => (z => zooms.Add("old"), first);
        g.enabled = false;
        g.enabled = true;
        // The stored delegate could still be called after this. Only its destroyed owner shows
        // that the camera has gone, which is why ZoomSource returns the owner along with the
        // delegate.
        Engine.Object.DestroyImmediate(first);
        g.ZoomSource = () => (null, null);
        g.Step(new[] { T(0f, TouchPhase.Moved), T(100f, TouchPhase.Moved) });
        // The distance doubles from 100 to 200, far beyond the dead zone, so a leftover call to
        // the old controller would show up in the list.
        g.Step(new[] { T(0f, TouchPhase.Moved), T(200f, TouchPhase.Moved) });
        Assert.Empty(zooms);
    }

    // Left to themselves, the tilt and the pinch find the effect manager's active display camera.
    [Fact]
    public void By_default_the_tilt_turns_and_the_wheel_zooms_the_active_display_camera()
    {
        using var rig = new Client.Tests.Render.Effects.EffectRig();
        rig.Load(Client.Tests.Render.Effects.EffectRig.Setting());
        PostProcessingCtrl ctrl = rig.Build();
        var model = new GameObject("model");
        GyroScrollSpin spin = model.AddComponent<GyroScrollSpin>();
        spin.Accelerometer = () => new Vector3(0f, 0.5f, 0f);
        MobileGestrueCtrl gestures = model.AddComponent<MobileGestrueCtrl>();
        // Touches are the only gesture input replaced here; ZoomSource and AnchorSource keep their
        // defaults, since that lookup is what the test is about.
        gestures.Touches = () => Array.Empty<Touch>();
        Vector3 before = ctrl.transform.localPosition;

        Input.InjectScroll(new Vector2(0f, 1f));
        for (int i = 0; i < 100; i++) Runtime.Step(0.02f);

        Assert.Same(rig.Anchor!.gameObject, rig.Mgr.GetCamAnchor());
        // A forward tilt of 0.5 aims at a pitch of 5 degrees. Only 100 steps run, so the tolerance
        // is wider than in the test of the limits.
        Assert.True(Quaternion.Angle(Quaternion.Euler(5f, 0f, 0f), rig.Anchor.localRotation) < 0.5f, $"{rig.Anchor.localEulerAngles}");
        Assert.NotEqual(before, ctrl.transform.localPosition);   // zoomed in towards the zoom position
    }

    [Fact]
    public void A_disabled_anchor_hides_far_off_and_follows_again_once_enabled()
    {
        var hw = new GameObject("Headwears", typeof(RectTransform));
        Camera main = new GameObject("main").AddComponent<Camera>();
        main.transform.position = new Vector3(0f, 0f, -10f);
        var model = new GameObject("model");
        // The model is inactive while the camera and the parent transform are assigned, so
        // Headwear finds both when it wakes on activation.
        model.SetActive(false);
        Headwear h = model.AddComponent<Headwear>();
        h.m_mainCamera = main;
        h.m_hwrtTransform = (RectTransform)hw.transform;
        model.SetActive(true);
        Runtime.Step(0.02f);
        GameObject anchor = h.GetHeadWearObject();
        Assert.Equal(5, anchor.layer);
        // The anchor hangs under the headwear root and not under the model, so it follows the
        // model only through Headwear and is not destroyed along with the model's children.
        Assert.Same(hw.transform, anchor.transform.parent);
        CanvasGroup group = anchor.GetComponent<CanvasGroup>()!;

        h.enabled = false;
        // Hiding takes effect at once, without a step: the alpha drops to 0 and the anchor moves
        // to HiddenPosition.
        Assert.Equal((0f, Headwear.HiddenPosition), (group.alpha, anchor.transform.position));
        Vector2 before = ((RectTransform)anchor.transform).anchoredPosition;
        // The model moves while the component is off, and the anchor must not react. The same move
        // then shows that following resumes after enabling.
        model.transform.position = new Vector3(1f, 1f, 0f);
        Runtime.Step(0.02f);
        Assert.Equal(before, ((RectTransform)anchor.transform).anchoredPosition);

        h.enabled = true;
        // The alpha returns on enabling, but the position is only brought up to date by the next
        // frame.
        Assert.Equal(1f, group.alpha);
        Runtime.Step(0.02f);
        Assert.NotEqual(before, ((RectTransform)anchor.transform).anchoredPosition);
        Engine.Object.Destroy(model);
        // Destroy takes effect during the step, and the anchor must go too; otherwise each removed
        // model would leave one behind under the headwear root.
        Runtime.Step(0.02f);
        Assert.False(Engine.Object.IsAlive(anchor));
    }

    /// <summary>
    /// Builds a model with one renderer below it and an importer whose loads are written down and
    /// answered at once with the given object; null plays a load that found nothing. The model
    /// stays inactive until the renderer and the loader are in place, so the importer wakes with
    /// both present.
    /// </summary>
    private static (AdvDisplayImporter importer, MeshRenderer renderer, List<string> asked) Showcase(Engine.Object? answer)
    {
        var model = new GameObject("model");
        model.SetActive(false);
        var body = new GameObject("body");
        body.transform.SetParent(model.transform);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(BuiltinShaderFor()) { name = "hero_body" };
        AdvDisplayImporter importer = model.AddComponent<AdvDisplayImporter>();
        var asked = new List<string>();
        importer.AssetLoader = (bundle, asset, cb) =>
        {
            asked.Add(bundle + " | " + asset);
            cb(answer);
        };
        model.SetActive(true);
        return (importer, renderer, asked);
    }

    /// <summary>
    /// A minimal shader kept in the source, so the material tests need no content files. Create
    /// returns null for text that does not parse, hence the null-forgiving operator.
    /// </summary>
    private static Shader BuiltinShaderFor() =>
        Shader.Create("@shader Tests/Body\n@vertex\nvoid main() { gl_Position = ObjectToClipPos(a_position); }\n@fragment\nvoid main() { FragColor = vec4(1.0); }\n")!;

    [Fact]
    public void The_showcase_material_comes_from_the_model_bundle_by_the_material_name()
    {
        var showcase = new Material(BuiltinShaderFor()) { name = "hero_body_PBRLite" };
        var (importer, renderer, asked) = Showcase(showcase);
        importer.ApplyPBRMat("1001");
        // The id 1001 names both the folder and the bundle, and the asset is the current
        // material's name, hero_body, with _PBRLite.mat added. Assert.Single also proves that one
        // renderer causes exactly one load.
        Assert.Equal("assets/skinmodel/1001/1001.vessarn | hero_body_PBRLite.mat", Assert.Single(asked));
        Assert.Same(showcase, renderer.sharedMaterial);
    }

    [Fact]
    public void A_missing_showcase_material_keeps_the_old_one_and_logs()
    {
        var (importer, renderer, _) = Showcase(null);
        // The old material is remembered first, because the check is that the very same object
        // stays on the renderer and is not replaced by null.
        Material old = renderer.sharedMaterial!;
        importer.ApplyPBRMat("1001");
        Assert.Same(old, renderer.sharedMaterial);
        Assert.True(Debug.Contains(LogType.Error, AdvDisplayImporter.NoMaterialMessage));
    }

    [Fact]
    public void The_importer_sets_up_and_switches_off_its_controls_and_spring_bones()
    {
        var (importer, _, _) = Showcase(null);
        DynamicBoneCtrlMono bones = importer.gameObject.AddComponent<DynamicBoneCtrlMono>();
        // The gesture and tilt controls do not exist yet, so switching off must cope with their
        // absence.
        importer.enabled = false;   // before any set-up: only the bones switch off
        Assert.False(bones.enabled);
        importer.enabled = true;
        importer.EnableDynamicBone(true);
        importer.EnableGyroAndGestrue(0.4f, 6f);
        // The first argument becomes the finger's turning speed and the second the tilt's
        // sensitivity; two different values would reveal a swap.
        Assert.Equal((0.4f, 6f), (importer._gestrueCtrl!.rotSpeed, importer._gyroSpin!._sensitivity));
        // Now that the set-up has been done, one switch on the importer must turn off all three
        // components.
        importer.enabled = false;
        Assert.Equal((false, false, false), (bones.enabled, importer._gestrueCtrl.enabled, importer._gyroSpin.enabled));
    }
}
