namespace Engine;

/// <summary>How the asset code destroys the objects it made when their bundle or resource goes away.</summary>
internal static class AssetLifetime
{
    public static void Destroy(Object obj)
    {
        if (Object.IsAlive(obj))
            Object.DestroyImmediate(obj, allowDestroyingAssets: true);
    }
}
