using Engine;

namespace Client;

/// <summary>The map camera's view of the current map, through <see cref="MapManager"/>.</summary>
internal sealed class MapManagerCameraView : ICameraMapView
{
    public static readonly MapManagerCameraView Instance = new();

    public float MapWidth() => MapManager.GetInstance().MapWidth();

    public float MapHeight() => MapManager.GetInstance().MapHeight();

    public void UpdateMapShowPosition(Vector3 position, int showrow, int showcol) =>
        MapManager.GetInstance().UpdateMapShowPosition(position, showrow, showcol);
}
