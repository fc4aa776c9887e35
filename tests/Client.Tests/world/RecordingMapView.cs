using Engine;

namespace Client.Tests.World;

/// <summary>A map of a given extent for the camera that records every view centre handed to the tile streaming and,
/// when <see cref="Loader"/> is set, passes it on.</summary>
internal sealed class RecordingMapView(float width, float height) : ICameraMapView
{
    public float Width { get; set; } = width;
    public float Height { get; set; } = height;
    public MapImageLoader? Loader { get; set; }

    public List<(Vector3 Position, int Rows, int Cols)> Calls { get; } = new();

    public float MapWidth() => Width;

    public float MapHeight() => Height;

    public void UpdateMapShowPosition(Vector3 position, int showrow, int showcol)
    {
        Calls.Add((position, showrow, showcol));
        Loader?.UpdateShowPosition(position, showrow, showcol);
    }
}
