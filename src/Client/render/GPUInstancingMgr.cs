using Engine;

namespace Client;

/// <summary>
/// The instanced static-mesh manager. Start-up adds it to the game manager's object, last of the four rendering
/// managers; on creation it registers itself as the single instance, takes the main camera and sets its cast mask
/// to the layer "Ignore Raycast".
/// <para>
/// Trackers register their mesh and materials; each (mesh, material) pair is a package named mesh name + "_" +
/// material name, cut into batches of 500. Every frame the trackers' world matrices are collected into their
/// batches (a tracker rebuilds its matrix only when its transform has moved) and each batch is drawn with one
/// instanced draw of sub-mesh 0. A tracker keeps its batch per package,
/// so an object with several materials is drawn with every one of them whatever the packages' sizes. Trackers
/// whose objects were destroyed are dropped at the next collection.
/// </para>
/// <para>
/// <see cref="ClearAllPacakge"/> is for scene teardown: objects that registered through their renderer keep it
/// disabled and are no longer drawn.
/// </para>
/// </summary>
public partial class GPUInstancingMgr : ScriptBehaviour
{
    public const int MaxInstancesPerBatch = 500;

    private static GPUInstancingMgr? _instance;
    private static bool _applicationIsQuiting;

    private List<GPUInstanceTracker> _trackerList = new();
    // Beside each tracker of _trackerList (same order): its instance matrix and batch, kept from frame to frame.
    private readonly List<TrackedInstance> _tracked = new();
    private readonly List<InstanceSlot> _slots = new();
    // The trackers whose props moved since the last collection.
    private readonly List<TrackedInstance> _moved = new();
    // Changes with every registration, unregistration and package change: the batches the trackers keep are then
    // found again.
    private int _layout;
    // Counts destroyed trackers (of any manager); a manager that has not seen the last count drops its destroyed ones.
    private static int s_trackersReleased;
    private int _releasesSeen;
    private List<GPUInstancePackage> _trackerPackageList = new();
    private Dictionary<string, GPUInstancePackage> _packageSearchDic = new();

    /// <summary>The manager made at start-up; null before and once it has been destroyed.</summary>
    public static GPUInstancingMgr? Instance => _applicationIsQuiting ? null : _instance;

    /// <summary>The camera the instanced meshes are drawn for.</summary>
    public Camera? mainCamera { get; private set; }

    /// <summary>The layers the instanced meshes are cast on.</summary>
    public LayerMask castMask { get; private set; }

    /// <summary>The packages in creation order.</summary>
    public IReadOnlyList<GPUInstancePackage> Packages => _trackerPackageList;

    /// <summary>The registered trackers in registration order.</summary>
    public IReadOnlyList<GPUInstanceTracker> Trackers => _trackerList;

    public GPUInstancePackage? FindPackage(string name) =>
        name != null && _packageSearchDic.TryGetValue(name, out GPUInstancePackage? p) ? p : null;

    private void Awake()
    {
        _instance = this;
        mainCamera = Camera.main;
        castMask = LayerMask.GetMask("Ignore Raycast");
    }

    private void LateUpdate()
    {
        Collect();
        Draw();
    }

    private void OnDestroy()
    {
        ClearAllPacakge();
        _applicationIsQuiting = true;
    }

    static GPUInstancingMgr() => Runtime.AfterReset += ResetForTests;

    internal static void ResetForTests()
    {
        _instance = null;
        _applicationIsQuiting = false;
    }

    /// <summary>Draws a batch straight from its list (the submission copies it).</summary>
    internal static void DrawInstanced(Mesh mesh, Material mat, List<Matrix4x4> matrices, MaterialPropertyBlock mpb) =>
        Graphics.DrawMeshInstanced(mesh, 0, mat, matrices, mpb);

    /// <summary>
    /// Registers a tracker. Without its own mesh and materials it takes those of its object's mesh renderer and
    /// mesh filter, and disables the renderer, which the manager then stands in for. An object lacking either, or
    /// whose renderer has no materials or whose filter has no mesh, is warned about and left as it was.
    /// </summary>
    public void Register(GPUInstanceTracker? tracker)
    {
        if (tracker == null)
            return;
        if (tracker.mesh == null || tracker.mats == null || tracker.mats.Length == 0)
        {
            string name = tracker.gameObject.name;
            MeshRenderer? renderer = tracker.GetComponent<MeshRenderer>();
            if (renderer == null)
            {
                Debug.LogWarning(name + "NO MESH RENDERER ATTACHED!!!");
                return;
            }
            MeshFilter? filter = tracker.GetComponent<MeshFilter>();
            if (filter == null)
            {
                Debug.LogWarning(name + "NO MESH FILTER ATTACHED!!!");
                return;
            }
            Material[] shared = renderer.sharedMaterials;
            if (shared.Length == 0 || filter.sharedMesh == null)
            {
                Debug.LogWarning(name + "NO MESH OR NO MATERIAL ASSIGNED!!!");
                return;
            }
            renderer.enabled = false;
            tracker.mesh = filter.sharedMesh;
            tracker.mats = shared;
        }

        Mesh mesh = tracker.mesh!;
        Material[] mats = tracker.mats!.Where(m => m != null).ToArray();
        tracker.mats = mats;
        tracker.packageNames = new string[mats.Length];
        tracker.batchIndices = new int[mats.Length];
        tracker.packages = new GPUInstancePackage?[mats.Length];
        for (int i = 0; i < mats.Length; i++)
        {
            string packageName = mesh.name + "_" + mats[i].name;
            tracker.packageNames[i] = packageName;
            if (!_packageSearchDic.TryGetValue(packageName, out GPUInstancePackage? package))
            {
                package = new GPUInstancePackage
                {
                    mat = mats[i], mesh = mesh, packageName = packageName, currentInstanceCount = 1, packageInstanceCount = 1,
                };
                package.shaderVariableList.Add(0f);
                package.Batch(0);
                _trackerPackageList.Add(package);
                _packageSearchDic.Add(packageName, package);
                tracker.batchIndices[i] = 0;
            }
            else
            {
                tracker.batchIndices[i] = CountIn(package);
            }
            tracker.batchIndex = tracker.batchIndices[i];
            tracker.packages[i] = package;
        }
        _trackerList.Add(tracker);
        var tracked = new TrackedInstance(this, tracker, _tracked.Count);
        _tracked.Add(tracked);
        _slots.Add(new InstanceSlot { Layout = -1 });
        tracker.transform.AddWatcher(tracked);
        _layout++;
    }

    /// <summary>Called as a tracker is destroyed: every manager drops its destroyed trackers at its next collection.</summary>
    internal static void TrackerReleased() => s_trackersReleased++;

    /// <summary>Counts one more instance into a package and answers the batch that holds it.</summary>
    private static int CountIn(GPUInstancePackage p)
    {
        int c = p.currentInstanceCount;
        p.batchCount += c / p.maxInstanceCount;
        if (c < p.maxInstanceCount)
        {
            p.currentInstanceCount = c + 1;
            p.packageInstanceCount++;
            p.Batch(0);
        }
        else
        {
            p.currentInstanceCount = 1;
            p.worldMats.Add(new List<Matrix4x4>(p.maxInstanceCount));
            p.packageInstanceCount++;
            p.shaderVariableList.Add(0f);
        }
        return p.batchCount - 1;
    }

    /// <summary>The batch a tracker's <paramref name="i"/>-th package holds it in.</summary>
    private static int BatchOf(GPUInstanceTracker tracker, int i) =>
        tracker.batchIndices != null && i < tracker.batchIndices.Length ? tracker.batchIndices[i] : tracker.batchIndex;

    /// <summary>
    /// Takes a tracker out. Every other tracker keeps its batch; a package is dropped only when it holds no
    /// instance any more, and the last batch's count (which places new trackers) drops only for a tracker in it.
    /// </summary>
    public void UnRegister(GPUInstanceTracker? tracker)
    {
        if (tracker is null || tracker.packageNames == null || tracker.packageNames.Length == 0)
            return;
        int at = _trackerList.IndexOf(tracker);
        if (at < 0)
            return;
        for (int i = 0; i < tracker.packageNames.Length; i++)
        {
            if (!_packageSearchDic.TryGetValue(tracker.packageNames[i], out GPUInstancePackage? p))
                continue;
            p.packageInstanceCount--;
            if (BatchOf(tracker, i) == p.batchCount - 1 && p.currentInstanceCount > 0)
                p.currentInstanceCount--;
            if (p.packageInstanceCount <= 0)
            {
                _packageSearchDic.Remove(p.packageName);
                _trackerPackageList.Remove(p);
                p.Dropped = true;
            }
        }
        _trackerList.RemoveAt(at);
        TrackedInstance gone = _tracked[at];
        gone.Watched?.RemoveWatcher(gone);
        gone.Index = -1;
        _tracked.RemoveAt(at);
        _slots.RemoveAt(at);
        for (int i = at; i < _tracked.Count; i++)
            _tracked[i].Index = i;
        _layout++;
    }

    /// <summary>Sets every batch value of the named packages and gives the list to their blocks as the float array
    /// <paramref name="name"/>. Unknown names are skipped.</summary>
    public void SetMaterialPropertyVariable(string[]? packageNames, string name, float value)
    {
        if (packageNames == null || packageNames.Length == 0 || string.IsNullOrEmpty(name))
            return;
        foreach (string packageName in packageNames)
        {
            GPUInstancePackage? p = FindPackage(packageName);
            if (p == null)
                continue;
            for (int i = 0; i < p.shaderVariableList.Count; i++)
                p.shaderVariableList[i] = value;
            p.mpb.SetFloatArray(name, p.shaderVariableList);
        }
    }

    /// <summary>Forgets every package and tracker (scene teardown); renderers the trackers disabled stay disabled.</summary>
    public void ClearAllPacakge()
    {
        foreach (GPUInstancePackage p in _trackerPackageList)
            p.Dropped = true;
        _packageSearchDic.Clear();
        _trackerList.Clear();
        foreach (TrackedInstance t in _tracked)
        {
            t.Watched?.RemoveWatcher(t);
            t.Index = -1;
        }
        _tracked.Clear();
        _slots.Clear();
        _moved.Clear();
        _trackerPackageList.Clear();
        _layout++;
    }

    /// <summary>Puts every live tracker's world matrix into its batch of each of its packages.</summary>
    internal void Collect()
    {
        if (_releasesSeen != s_trackersReleased)
        {
            _releasesSeen = s_trackersReleased;
            for (int t = 0; t < _trackerList.Count; t++)
            {
                if (_trackerList[t].IsDestroyed)
                {
                    UnRegister(_trackerList[t]);
                    t--;
                }
            }
        }
        for (int m = 0; m < _moved.Count; m++)
        {
            TrackedInstance moved = _moved[m];
            moved.Queued = false;
            if (moved.Index < 0)
                continue;
            Transform tr = moved.Tracker.transform;
            _slots[moved.Index] = _slots[moved.Index] with { Matrix = Matrix4x4.TRS(tr.position, tr.rotation, tr.localScale) };
        }
        _moved.Clear();
        Span<InstanceSlot> slots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots);
        for (int t = 0; t < slots.Length; t++)
        {
            ref InstanceSlot slot = ref slots[t];
            if (slot.Layout != _layout)
                FindBatch(ref slot, _tracked[t].Tracker);
            if (slot.Batch != null)
            {
                slot.Batch.Add(slot.Matrix);
                continue;
            }
            GPUInstanceTracker tracker = _tracked[t].Tracker;
            string[]? names = tracker.packageNames;
            if (names == null)
                continue;
            for (int i = 0; i < names.Length; i++)
            {
                GPUInstancePackage? p = PackageOf(tracker, i);
                p?.Batch(BatchOf(tracker, i)).Add(slot.Matrix);
            }
        }
    }

    // The package registration gave, while the map still holds it; else whatever the map holds now.
    private GPUInstancePackage? PackageOf(GPUInstanceTracker tracker, int i)
    {
        GPUInstancePackage?[]? known = tracker.packages;
        GPUInstancePackage? p = known != null && i < known.Length ? known[i] : null;
        if (p == null || p.Dropped)
            _packageSearchDic.TryGetValue(tracker.packageNames![i], out p);
        return p;
    }

    // A tracker of one package keeps its batch list until the layout changes; others go the long way each frame.
    private void FindBatch(ref InstanceSlot slot, GPUInstanceTracker tracker)
    {
        slot.Layout = _layout;
        slot.Batch = tracker.packageNames is { Length: 1 } ? PackageOf(tracker, 0)?.Batch(BatchOf(tracker, 0)) : null;
    }

    /// <summary>One instanced draw per non-empty batch; every list is emptied for the next frame.</summary>
    internal void Draw()
    {
        foreach (GPUInstancePackage p in _trackerPackageList)
        {
            bool drawable = p.mesh != null && p.mat != null;
            foreach (List<Matrix4x4> batch in p.worldMats)
            {
                if (drawable && batch.Count > 0)
                    Services.DrawInstanced(p.mesh!, p.mat!, batch, p.mpb);
                batch.Clear();
            }
        }
    }
}
