/*
 * Renders through a real device and reads the centre pixel back, so camera, tile loader and
 * drawing are checked as one chain. The test registers a texture per tile, starts the map, then
 * puts a CameraController on a camera with its own render target. Moving the followed hero and
 * stepping the world shifts the loader's window, and Centre draws the result. The constructor
 * switches RenderSystem to the window's device and Dispose returns it to headless, since that
 * setting is static and outlives the test.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The map camera over streamed tiles, drawn: the screen shows the pixels of the tile under the view centre,
/// and a tile that streams in as the followed object moves shows up.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapCameraWindowTests : IDisposable
{
    private const int Width = 320, Height = 180;

    private readonly WindowFixture _window;
    private readonly TileWorld _world;

    public MapCameraWindowTests(WindowFixture window)
    {
        _window = window;
        _world = new TileWorld();
        if (window.Device != null)
            RenderSystem.Use(window.Device);
    }

    public void Dispose()
    {
        _world.Dispose();
        RenderSystem.Headless();
    }

    /// <summary>A solid colour per tile of the 4 × 3 map.</summary>
    private static Color32 TileColour(int row, int col) => new((byte)(40 + 60 * col), (byte)(50 + 80 * row), 200, 255);

    [WindowFact]
    public void The_map_camera_shows_the_tile_under_the_view_and_a_new_one_after_the_target_moves()
    {
        Assert.NotNull(_window.Device);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                var texture = new Texture2D(4, 4);
                // Columns differ by 60 in red and rows by 80 in green, so a pixel tells its tile;
                // the highest values, 220 and 210, still fit a byte.
                texture.SetPixels32(Enumerable.Repeat(TileColour(row, col), 16).ToArray());
                texture.Apply();
                _world.Assets.Objects[MapImageLoader.TileBundle(2001, row, col)] = texture;
            }
        }
        _world.Loader.SetMapImage(2001, 2048, 1536, 0, 0, 0, null);

        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.rotation = Quaternion.Euler(35f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 340f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.targetTexture = new RenderTexture(Width, Height, 24) { name = "map view" };
        // With the camera disabled, the frames compared here come from the explicit Render in
        // Centre.
        camera.enabled = false;
        CameraController controller = cameraObject.AddComponent<CameraController>();
        controller.MapView = new RecordingMapView(2048f, 1536f * 1.7434468f) { Loader = _world.Loader };
        controller.ScreenWidth = () => Width;
        controller.ScreenHeight = () => Height;
        var hero = new GameObject("Hero");
        // x 600 lies in column 1 and z 500 in row 0, as a row is about 892.6 deep; z 2000 later
        // falls in row 2.
        hero.transform.position = new Vector3(600f, 0f, 500f);
        controller.SetFollowObject(hero);
        TileWorld.Step();

        // The tile must be missing at this point, or the second colour would not prove that it
        // streamed in.
        Assert.Null(_world.Loader.TileAt(2, 1));
        AssertColour(TileColour(0, 1), Centre(camera));

        hero.transform.position = new Vector3(600f, 0f, 2000f);
        TileWorld.Step();

        Assert.NotNull(_world.Loader.TileAt(2, 1));
        AssertColour(TileColour(2, 1), Centre(camera));
    }

    private Color32 Centre(Camera camera)
    {
        camera.Render();
        Color32[]? pixels = _window.Device!.ReadPixels(camera.targetTexture, 0, 0, Width, Height);
        Assert.NotNull(pixels);
        // Pixels run row by row, so the centre is 90 × 320 + 160 = 28960.
        return pixels![Height / 2 * Width + Width / 2];
    }

    private static void AssertColour(Color32 expected, Color32 actual)
    {
        // A tolerance of 3 allows for rounding and stays far below the 60 that separates two
        // columns.
        bool near = Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3;
        Assert.True(near, $"expected {expected}, got {actual}");
    }
}
