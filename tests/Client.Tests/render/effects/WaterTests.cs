/*
 * Drives the water components through engine frames and reads back what they wrote into a material
 * built from the repository's Water shader. Most tests follow one order: Level loads quality data
 * into the rig, Water creates the plane, DisplayCamera registers a viewer with the effect manager,
 * and Runtime.Step lets the water update. Some tests leave out a step or delay it to reach the
 * fallback paths. The last two tests cover the wind controller and the separate mirror component,
 * which do not use the level data.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>The water's material values by level, against the effect manager and a real water material.</summary>
public sealed class WaterTests : IDisposable
{
    /// <summary>
    /// Owns the effect manager that the helpers below talk to; disposing it ends the test's setup.
    /// </summary>
    private readonly EffectRig _rig = new();
    private readonly Material _mat = new(Shader.Create(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shaders", "Water.shader")))!);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The initial distortion of 10 differs from the 42 that DisplayCamera sends, so a test can
    /// tell which of the two reached the material.
    /// </summary>
    private void Level(int level, bool reflect, bool subLight = true) =>
        _rig.Load(EffectRig.Setting(lv =>
        {
            lv.waterSet.waterReflect = reflect;
            lv.waterSet.waterSubLightOn = subLight;
            lv.waterSet.initDistortion = 10f;
        }), level);

    private WaterCtrl Water()
    {
        var go = new GameObject("WaterPlane");
        go.AddComponent<MeshFilter>();
        // Set as the shared material, so values the water writes can be read from _mat directly.
        go.AddComponent<MeshRenderer>().sharedMaterial = _mat;
        return go.AddComponent<WaterCtrl>();
    }

    /// <summary>
    /// Registers a disabled camera with the manager. A test that wants it to count as the one
    /// showing the water must enable it afterwards.
    /// </summary>
    private Camera DisplayCamera()
    {
        var go = new GameObject("displayCam");
        go.transform.SetPositionAndRotation(new Vector3(1f, 6f, -12f), Quaternion.Euler(20f, 0f, 0f));
        Camera cam = go.AddComponent<Camera>();
        cam.enabled = false;
        _rig.Mgr.SyncActiveProccessingCam(cam);
        _rig.Mgr.SyncWaterDistortion(42f);
        return cam;
    }

    /// <summary>
    /// The main exponent goes 0, 5, 50, 50 over levels 0 to 3, and the sub exponent rises from 20
    /// to 30 at level 3. The two level 3 rows differ in reflection alone, which shows that the
    /// switch leaves the exponents untouched.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f, 20f)]
    [InlineData(1, false, 5f, 20f)]
    [InlineData(2, true, 50f, 20f)]
    [InlineData(3, true, 50f, 30f)]
    [InlineData(3, false, 50f, 30f)]
    public void The_level_sets_the_highlight_exponents_the_water_draws_with(int level, bool reflect, float main, float sub)
    {
        Level(level, reflect);
        WaterCtrl water = Water();
        DisplayCamera();
        Runtime.Step(0.1f);
        Assert.Equal((main, sub), (_mat.GetFloat("_MainSpecularRatio"), _mat.GetFloat("_SubSpecularRatio")));
        Assert.Equal(reflect, _mat.IsKeywordEnabled(WaterCtrl.ReflectionKeyword));
        Assert.Equal(42f, _mat.GetFloat("_SceneReflectDistortion"));
        Assert.Equal(reflect, water._refRT != null);
    }

    /// <summary>
    /// Both cameras exist in both rows. When the display camera is enabled it is mirrored even
    /// though a main camera is present; when it is disabled the main camera takes over.
    /// </summary>
    [Theory]
    [InlineData(false, "main")]
    [InlineData(true, "displayCam")]
    public void The_mirror_follows_the_camera_that_shows_the_water(bool displayShown, string mirrored)
    {
        Level(1, true);
        Water();
        Camera display = DisplayCamera();
        display.enabled = displayShown;
        var mainGo = new GameObject("main") { tag = "MainCamera" };
        mainGo.transform.SetPositionAndRotation(new Vector3(1024f, 1720f, -1117f), Quaternion.Euler(35f, 0f, 0f));
        Camera main = mainGo.AddComponent<Camera>();
        // The main camera is orthographic and the display camera is not, so the projection type
        // copied to the mirror camera tells which one was followed.
        main.orthographic = true;
        main.orthographicSize = 340f;
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);

        Camera expected = mirrored == "main" ? main : display;
        Camera refCam = GameObject.Find("_WaterRefCam")!.GetComponent<Camera>()!;
        Assert.Equal(expected.orthographic, refCam.orthographic);
        // The size has a meaning for an orthographic camera, so the perspective row skips it.
        if (expected.orthographic)
            Assert.Equal(340f, refCam.orthographicSize);
        Vector3 p = expected.transform.position;
        Assert.Equal(new Vector4(p.x, p.y, p.z, 0f), _mat.GetVector("_CameraPos"));
    }

    /// <summary>
    /// The camera and texture must stay unmade over two frames, while the camera position and the
    /// plain reflectivity values are still written, since the shader reads them either way.
    /// </summary>
    [Fact]
    public void Without_reflection_no_camera_or_texture_is_made_and_the_plain_values_are_written()
    {
        Level(3, false);
        WaterCtrl water = Water();
        Camera cam = DisplayCamera();
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Null(water._RefCam);
        Assert.Null(water._refRT);
        Assert.Null(GameObject.Find("_WaterRefCam"));
        Assert.Equal((0f, 0.01f, 0.5f), (_mat.GetFloat("_SceneReflectivity"), _mat.GetFloat("_SkyBoxReflectivity"), _mat.GetFloat("_BrightnessMax")));
        Vector3 p = cam.transform.position;
        Assert.Equal(new Vector4(p.x, p.y, p.z, 0f), _mat.GetVector("_CameraPos"));
        // The sub light is on by default in Level; the next test turns it off and expects black.
        Assert.Equal(new Vector4(0.6f, 0.39f, 0f, 1f), _mat.GetVector("_SubLightCol"));
    }

    [Fact]
    public void With_reflection_the_mirror_renders_into_a_square_texture_and_the_projection_is_handed_over()
    {
        Level(3, true, subLight: false);
        WaterCtrl water = Water();
        Camera cam = DisplayCamera();
        Runtime.Step(0.1f);
        // The texture keeps a fixed 1024 square and does not take the shape of the view.
        Assert.Equal((1024, 1024, "_RefRT"), (water._refRT!.width, water._refRT.height, water._refRT.name));
        Assert.Same(water._refRT, _mat.GetTexture("_ReflectionTex"));
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), _mat.GetVector("_SubLightCol"));
        Assert.Equal((0.8f, 0.3f, 1.5f), (_mat.GetFloat("_SceneReflectivity"), _mat.GetFloat("_SkyBoxReflectivity"), _mat.GetFloat("_BrightnessMax")));
        // One below the viewer's depth, which orders the mirror camera ahead of the camera that
        // uses its texture.
        Assert.Equal(cam.depth - 1f, water._RefCam!.depth);
        // The mirror camera's transform stays at the viewer's position, so the mirroring has to
        // come from its matrices and not from where it stands.
        Assert.Equal(cam.transform.position, water._RefCam.transform.position);
        // A mirrored view flips triangle winding, so culling is inverted for that render. The flag
        // is global and must be back to false, or later drawing would cull the wrong faces.
        Assert.False(GL.invertCulling);
    }

    /// <summary>
    /// The level asks for reflection, yet with no camera registered there is nothing to mirror: the
    /// keyword stays off, no texture is made, and a fixed position stands in for the camera's.
    /// </summary>
    [Fact]
    public void Without_a_display_camera_the_fallback_position_is_written_and_the_reflection_stays_off()
    {
        Level(3, true);
        WaterCtrl water = Water();
        Runtime.Step(0.1f);
        Assert.False(_mat.IsKeywordEnabled(WaterCtrl.ReflectionKeyword));
        Assert.Equal(new Vector4(-52f, 89f, -473f, 0f), _mat.GetVector("_CameraPos"));
        Assert.Null(water._refRT);
    }

    [Fact]
    public void A_water_woken_before_the_quality_data_draws_plainly_and_takes_the_data_once_it_is_there()
    {
        // Empties the log first, so that the single warning counted below belongs to this test.
        Debug.Clear();
        WaterCtrl water = Water();
        DisplayCamera();
        Runtime.Step(0.1f);
        Assert.False(_mat.IsKeywordEnabled(WaterCtrl.ReflectionKeyword));
        // The 42 sent by DisplayCamera does not reach the material while the data is missing.
        Assert.Equal(0f, _mat.GetFloat("_SceneReflectDistortion"));
        Assert.Equal((0f, 20f), (_mat.GetFloat("_MainSpecularRatio"), _mat.GetFloat("_SubSpecularRatio")));
        Assert.Single(Debug.Entries, e => e.Type == LogType.Warning && e.Text.Contains("no quality data"));

        // Loading the data after the water woke is enough: the next frame picks it up without
        // recreating the component.
        Level(3, true);
        Runtime.Step(0.1f);
        Assert.True(_mat.IsKeywordEnabled(WaterCtrl.ReflectionKeyword));
        Assert.Equal((50f, 30f), (_mat.GetFloat("_MainSpecularRatio"), _mat.GetFloat("_SubSpecularRatio")));
        Assert.NotNull(water._refRT);
    }

    /// <summary>
    /// The curve returns its own input, so the result shows the time it was sampled at. A minute
    /// spans the curve's 3 units: 30 s gives 30 / 20 = 1.5, 60 s wraps to 0, and 90 s wraps to 30 s
    /// and gives 1.5 again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 1.5f)]
    [InlineData(60f, 0f)]
    [InlineData(90f, 1.5f)]
    public void The_wind_follows_its_curve_and_repeats_every_minute(float seconds, float wind)
    {
        var go = new GameObject("weather");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = _mat;
        var weather = go.AddComponent<WeatherController>();
        weather.windCurve = AnimationCurve.Linear(0f, 0f, 3f, 3f);
        // The wind reads this clock, so the length of the step below does not affect the result.
        Services.GameTime = () => seconds;
        Runtime.Step(0.1f);
        // The controller writes to the renderer's own material instance, which leaves the shared
        // one unchanged for other users.
        Material own = go.GetComponent<MeshRenderer>()!.material!;
        Assert.NotSame(_mat, own);
        Assert.Equal(wind, own.GetFloat("_WindDir"), 4);
    }

    [Fact]
    public void A_mirror_off_the_water_layer_renders_nothing_and_one_on_it_does_not_recurse()
    {
        RenderSystem.Headless();
        var camGo = new GameObject("viewer");
        camGo.transform.position = new Vector3(0f, 3f, -10f);
        Camera viewer = camGo.AddComponent<Camera>();
        // Disabled, so the mirror renders when the test calls it and not as part of a viewer's
        // frame.
        viewer.enabled = false;
        var go = new GameObject("mirror");
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        go.AddComponent<MeshRenderer>().sharedMaterial = _mat;
        var mirror = go.AddComponent<Water>();
        mirror.waterCamera = viewer;
        Runtime.Step(0.1f);

        // The object is still on the default layer, so the call returns without counting a render.
        mirror.RenderRefection();
        Assert.Equal(0, mirror.RenderCount);

        // The type is written with its namespace because the bare name would bind to this class's
        // Water method in an expression.
        go.layer = LayerMask.NameToLayer(Client.Water.LayerName);
        mirror.RenderRefection();
        Assert.Equal(1, mirror.RenderCount);
        Assert.NotNull(_mat.GetTexture("_RefTexture"));
        // Half the viewer's pixel size in both directions, by integer division.
        Assert.Equal((viewer.pixelWidth / 2, viewer.pixelHeight / 2), (mirror.refTexture!.width, mirror.refTexture.height));
        Assert.False(GL.invertCulling);

        // A mirror camera that sees the mirror itself asks it to render again from inside its own render.
        mirror.RefCamera!.cullingMask = -1;
        // The outer render raises RenderCount from 1 to 2, and the request made inside it is
        // counted in NestedSkips instead of rendering again, which would otherwise repeat without
        // end.
        mirror.RenderRefection();
        Assert.Equal(2, mirror.RenderCount);
        Assert.Equal(1, mirror.NestedSkips);
        Assert.False(GL.invertCulling);
    }
}
