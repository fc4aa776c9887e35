namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _owned;

    /// <summary>The mesh, shared with whoever else uses it.</summary>
    [SerializeProperty]
    public Mesh? sharedMesh
    {
        get => IsAlive(_mesh) ? _mesh : null;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>This filter's own copy of the mesh (made on first use, destroyed with the filter).</summary>
    public Mesh? mesh
    {
        get
        {
            if (!IsAlive(_mesh)) return null;
            if (!_owned)
            {
                Mesh copy = (Mesh)_mesh!.CreateCopy();
                copy.name = _mesh.name + " Instance";
                _mesh = copy;
                _owned = true;
            }
            return _mesh;
        }
        set => sharedMesh = value;
    }

    internal override void OnLifecycleDestroy()
    {
        if (_owned && IsAlive(_mesh))
            DestroyImmediate(_mesh);
    }
}
