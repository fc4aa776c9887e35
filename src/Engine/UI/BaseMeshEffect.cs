namespace Engine;

/// <summary>
/// A component beside a graphic that rewrites the graphic's mesh after the graphic built it (in component
/// order with the other effects). Enabling, disabling or changing it rebuilds the graphic.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    public Graphic? graphic => gameObject.GetComponent<Graphic>();

    /// <summary>Rewrites the mesh; does nothing while the effect is not active.</summary>
    void IMeshModifier.ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        ModifyMesh(vh);
    }

    public abstract void ModifyMesh(VertexHelper vh);

    protected void Rebuild()
    {
        Graphic? g = graphic;
        if (g != null) g.SetVerticesDirty();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Rebuild();
    }

    protected override void OnDisable()
    {
        Rebuild();
        base.OnDisable();
    }
}
