using Engine;

namespace Client;

/// <summary>
/// Script handle of the crowd shadow: holds its far plane, field size, strength, distance and layer, and hands them
/// to the shadow manager. Every setter stores its value and confirms again, which also changes a live caster.
/// </summary>
public class CrowdShadowCaster : ScriptBehaviour
{
    public const string ReceiverShaderBundle = "assets/artshader/shader.vessarn";
    public const string ReceiverShaderName = "ShadowProjectReciever";

    private float _casterFarPlane = 2000f;
    private float _castFieldSize = 1000f;
    private float _shadowStrenth = 0.5f;
    private float _casterDistance = 1000f;
    private string _layerNames = "Npc";
    private Shader? _recvShader;

    internal float CasterFarPlane => _casterFarPlane;
    internal float CastFieldSize => _castFieldSize;
    internal float ShadowStrength => _shadowStrenth;
    internal float CasterDistance => _casterDistance;
    internal string LayerNames => _layerNames;

    /// <summary>Asks for the receiver shader first; once it is there, creates or updates the crowd shadow.</summary>
    public void ConfirmCaster()
    {
        if (!Engine.Object.IsAlive(_recvShader))
        {
            Services.LoadAsset(ReceiverShaderBundle, ReceiverShaderName, typeof(Shader), loaded =>
            {
                _recvShader = loaded as Shader;
                if (Engine.Object.IsAlive(_recvShader))
                    Assign();
            });
            return;
        }
        Assign();
    }

    public void SetCasterDistance(float dis)
    {
        _casterDistance = dis;
        ConfirmCaster();
    }

    public void SetShadowStrength(float str)
    {
        _shadowStrenth = str;
        ConfirmCaster();
    }

    public void SetCasterSize(float casterSize)
    {
        _castFieldSize = casterSize;
        ConfirmCaster();
    }

    public void SetCasterFarPlane(float farP)
    {
        _casterFarPlane = farP;
        ConfirmCaster();
    }

    public void SetJumpPlayerLayer(string layerName)
    {
        _layerNames = layerName ?? "";
        ConfirmCaster();
    }

    public void SetCasterEnabled(bool status)
    {
        ShadowMgr? mgr = ShadowMgr.Instance;
        if (mgr != null)
            mgr.SetCrowdShadowEnableStatus(status);
    }

    /// <summary>1 puts this object on the layer "Tips", anything else on "Default".</summary>
    public void PlayerJumpShadowSwitch(int isJump)
    {
        int layer = LayerMask.NameToLayer(isJump == 1 ? "Tips" : "Default");
        if (layer >= 0)
            gameObject.layer = layer;
    }

    private void Assign()
    {
        ShadowMgr? mgr = ShadowMgr.Instance;
        if (mgr == null)
        {
            Debug.LogWarning("CrowdShadowCaster: no shadow manager");
            return;
        }
        mgr.AssignCrowdShadwoCaster(_recvShader, (int)_casterFarPlane, (int)_castFieldSize, _shadowStrenth, _casterDistance, new[] { _layerNames });
    }
}
