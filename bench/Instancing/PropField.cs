using Client;
using Engine;

namespace Instancing;

/// <summary>
/// A square field of small static props (one cube mesh, one material of the sample model shader) under a camera
/// that sees all of them. Built through the instancing manager, each prop carries a tracker and the manager draws
/// the field in batches of 500; built without it, every prop's own renderer draws it.
/// </summary>
public sealed class PropField
{
    private readonly List<GameObject> _props = new();
    private readonly Material _material;
    private readonly Mesh _mesh;
    private readonly GPUInstancingMgr _manager;

    public PropField(string shaderSource)
    {
        Shader? shader = Shader.Create(shaderSource);
        if (shader == null)
            throw new InvalidOperationException("the model shader does not compile");
        _material = new Material(shader) { name = "prop", enableInstancing = true };
        _material.SetColor("_MainColor", new Color(0.55f, 0.5f, 0.42f, 1f));
        Mesh cube = Primitives.GetMesh(PrimitiveType.Cube);
        _mesh = new Mesh { name = "pebble", vertices = cube.vertices, normals = cube.normals, triangles = cube.triangles };

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cam.AddComponent<Camera>()!;
        camera.fieldOfView = 60f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.1f, 1f);
        cam.transform.rotation = Quaternion.Euler(50f, 0f, 0f);
        Camera = camera;
        _manager = new GameObject("managers").AddComponent<GPUInstancingMgr>()!;
    }

    public Camera Camera { get; }

    /// <summary>The number of batches the manager draws (0 for the one-by-one field).</summary>
    public int Batches => _manager.Packages.Sum(p => p.batchCount);

    /// <summary>Makes a field of <paramref name="count"/> props, drawn by the manager or one by one.</summary>
    public void Build(int count, bool instanced)
    {
        Clear();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("prop " + i);
            go.transform.position = new Vector3((i % side - side * 0.5f) * 1.5f, 0f, (i / side - side * 0.5f) * 1.5f);
            go.transform.localScale = Vector3.one * 0.6f;
            go.AddComponent<MeshFilter>()!.sharedMesh = _mesh;
            go.AddComponent<MeshRenderer>()!.sharedMaterial = _material;
            if (instanced)
                go.AddComponent<GPUInstanceTracker>();
            _props.Add(go);
        }
        float d = side * 1.5f * 0.75f;
        Camera.transform.position = new Vector3(0f, d * 1.2f, -d * 1.1f);
    }

    public void Clear()
    {
        foreach (GameObject go in _props)
            Engine.Object.DestroyImmediate(go);
        _props.Clear();
        _manager.ClearAllPacakge();
    }
}
