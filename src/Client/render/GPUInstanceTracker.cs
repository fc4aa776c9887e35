using Engine;

namespace Client;

/// <summary>
/// Marks a repeated static object (tree, rock, grass) to be drawn by the instancing manager. On creation it
/// registers with the manager when there is one; otherwise the object keeps drawing itself. The mesh and
/// materials may come with the template; else registration takes them from the object's renderer and filter.
/// </summary>
public class GPUInstanceTracker : ScriptBehaviour
{
    /// <summary>One package name per material (mesh name + "_" + material name), filled at registration.</summary>
    public string[]? packageNames;

    /// <summary>The batch of the last material's package (as scripts read it).</summary>
    public int batchIndex;

    /// <summary>The batch of each package, in the order of <see cref="packageNames"/>.</summary>
    public int[]? batchIndices;

    public Mesh? mesh;
    public Material[]? mats;

    /// <summary>The package of each name in <see cref="packageNames"/>, as registration found or made it.</summary>
    internal GPUInstancingMgr.GPUInstancePackage?[]? packages;

    protected internal override void ReleaseResources()
    {
        base.ReleaseResources();
        GPUInstancingMgr.TrackerReleased();
    }

    private void Awake()
    {
        GPUInstancingMgr? mgr = GPUInstancingMgr.Instance;
        if (mgr != null)
            mgr.Register(this);
    }
}
