using Engine;

namespace Client;

/// <summary>
/// One water mesh of a map: its vertex list (four numbers per vertex, sixteen per quad) and the values of
/// its material. Absent keys keep the values below.
/// </summary>
public class WaterVertInfo
{
    public string waterVerts = "";
    public float indentity = 0.1f;
    public float waveSpeedX = 0.04f;
    public float waveSpeedY = 0.04f;
    public float windSpeedX = 0.01f;
    public float windSpeedY = -0.04f;
    public Vector4 waterColor;

    /// <summary>Red, green and blue of the specular colour; its w is not read.</summary>
    public Vector4 lightColor;

    public float gloss;
    public float bumpScale;
    public Vector2 mainTiling;
    public Vector2 noiseTiling;
}
