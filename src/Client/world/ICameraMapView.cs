using Engine;

namespace Client;

/// <summary>What the map camera needs of the map: its extent in world units and the tile window's view centre.
/// <see cref="MapManagerCameraView"/> answers from the map manager; tests may record the calls instead.</summary>
internal interface ICameraMapView
{
    float MapWidth();

    float MapHeight();

    void UpdateMapShowPosition(Vector3 position, int showrow, int showcol);
}
