using Client.Tests.Core;
using Engine;

namespace Client.Tests.World;

/// <summary>
/// The map camera's scene: the main camera (orthographic size 340, pitched 35 degrees down) with its controller
/// over a <see cref="RecordingMapView"/> of 4096 × 4096 picture pixels on a 1280 × 720 screen, the object tagged
/// "Map" with "Background/bg", and a hero to follow. One frame of 1/30 s is stepped so the first frame has run.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public const float Frame = 1f / 30f;

    public CameraRig()
    {
        ClientTestEnvironment.ResetAll();
        MapManager.ResetForTests();
        TagManager.AddTag("Map");
        var map = new GameObject("Map") { tag = "Map" };
        var background = new GameObject("Background");
        background.transform.SetParent(map.transform, false);
        Bg = new GameObject("bg").transform;
        Bg.SetParent(background.transform, false);

        CameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        CameraObject.transform.rotation = Quaternion.Euler(35f, 0f, 0f);
        Camera = CameraObject.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 340f;
        Controller = CameraObject.AddComponent<CameraController>();
        Controller.MapView = View;
        Controller.ScreenWidth = () => ScreenWidth;
        Controller.ScreenHeight = () => ScreenHeight;
        GlobalObject.Instance.Init();
        Hero = new GameObject("Hero");
        Step();
    }

    public RecordingMapView View { get; } = new(4096f, 4096f * 1.7434468f);
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public GameObject CameraObject { get; }
    public Camera Camera { get; }
    public CameraController Controller { get; }
    public Transform Bg { get; }
    public GameObject Hero { get; }

    /// <summary>The view centre the camera stands over now.</summary>
    public Vector3 Centre => CameraObject.transform.position - Controller.CameraOffset;

    public static void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(dt);
    }

    /// <summary>A shake with the given curves (time, value keys), handed over when its object becomes active.</summary>
    public static ShakeScreen Shake((float, float)[] x, (float, float)[] y, (float, float)[] size, (float, float)[] rot, bool handOver = true)
    {
        var go = new GameObject("Shake");
        go.SetActive(false);
        ShakeScreen shake = go.AddComponent<ShakeScreen>();
        shake.x = Curve(x);
        shake.y = Curve(y);
        shake.size = Curve(size);
        shake.rot = Curve(rot);
        shake.SetShake(handOver);
        go.SetActive(true);
        return shake;
    }

    /// <summary>A curve through the keys, flat between them when their values are equal.</summary>
    public static AnimationCurve Curve((float Time, float Value)[] keys) =>
        new(keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());

    public void Dispose()
    {
        MapManager.ResetForTests();
        ClientTestEnvironment.ResetAll();
    }
}
