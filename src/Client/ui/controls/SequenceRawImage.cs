using Engine;

namespace Client;

/// <summary>
/// A flipbook raw image: it draws with its own copy of the sequence-frame material, handing the sheet's columns,
/// rows and speed to it (the shader picks the frame). A material assigned from outside is not used. The copy is made
/// on first access and destroyed with the component.
/// </summary>
public class SequenceRawImage : RawImage
{
    public int m_row = 1;
    public int m_col = 1;
    public float m_Speed = 1f;

    private Material? m_ownMaterial;

    public override Material material
    {
        get => Own() ?? defaultMaterial;
        set
        {
            Own();
            SetMaterialDirty();
        }
    }

    public Material GetMaterial() => material;

    public void SetMaterial(Material? value) => material = value!;

    public int Row
    {
        get => m_row;
        set
        {
            m_row = value;
            Own()?.SetInt("_Row", value);
        }
    }

    public int Col
    {
        get => m_col;
        set
        {
            m_col = value;
            Own()?.SetInt("_Col", value);
        }
    }

    public float Speed
    {
        get => m_Speed;
        set
        {
            m_Speed = value;
            Own()?.SetFloat("_Speed", value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // A material from the scene is dropped: the component draws with its own copy.
        base.material = null!;
    }

    protected override void Start()
    {
        base.Start();
        Material? m = Own();
        if (m != null)
        {
            m.SetInt("_Col", m_col);
            m.SetInt("_Row", m_row);
            m.SetFloat("_Speed", m_Speed);
        }
        if (texture != null) texture.wrapMode = TextureWrapMode.Repeat;
    }

    protected override void OnDestroy()
    {
        if (m_ownMaterial is not null && Engine.Object.IsAlive(m_ownMaterial)) Engine.Object.Destroy(m_ownMaterial);
        m_ownMaterial = null;
        base.OnDestroy();
    }

    private Material? Own()
    {
        if (m_ownMaterial is null || !Engine.Object.IsAlive(m_ownMaterial)) m_ownMaterial = Services.SequenceFrameMaterial();
        return m_ownMaterial;
    }
}
