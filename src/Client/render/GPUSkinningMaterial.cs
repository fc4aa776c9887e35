using Engine;
using Object = Engine.Object;

namespace Client;

/// <summary>A package's draw material copy with the guard that binds its per-frame values once a frame.</summary>
public class GPUSkinningMaterial
{
    public Material? material;
    public GPUSkinningExecuteOncePerFrame executeOncePerFrame = new();

    public void Destroy()
    {
        if (material != null)
            Object.DestroyImmediate(material);
        material = null;
    }
}
