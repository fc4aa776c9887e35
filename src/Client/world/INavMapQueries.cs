using Engine;

namespace Client;

/// <summary>The map queries a nav-mesh agent makes at every step; <see cref="MapManager"/> answers them, tests may
/// put a scripted map in its place.</summary>
internal interface INavMapQueries
{
    float FindPath(Vector3 s, Vector3 e, float[] pathpoints, ref int npoints);

    bool Raycast(Vector3 s, Vector3 e, out Vector3 hitPoint);

    void GetMapPointType(Vector3 pos, out byte grid, out byte gridEX);

    bool GetOffConnection(byte jump, out JumpInfo? info);
}
