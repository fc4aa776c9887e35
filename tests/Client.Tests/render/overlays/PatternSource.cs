using Engine;

namespace Client.Tests.Render.Overlays;

/// <summary>The first image effect of a test camera: replaces the frame by a fixed checker picture.</summary>
public sealed class PatternSource : ScriptBehaviour
{
    public Texture2D? Pattern;

    private void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(Pattern, destination);

    public static Texture2D Checker(int size, int cell)
    {
        var t = new Texture2D(size, size) { filterMode = FilterMode.Point };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x / cell) + (y / cell)) % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }
}
