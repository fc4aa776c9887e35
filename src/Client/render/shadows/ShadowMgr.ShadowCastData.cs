using Engine;

namespace Client;

public partial class ShadowMgr
{
    /// <summary>One caster as the scene stores it.</summary>
    [Serializable]
    public class ShadowCastData
    {
        [SerializeField] public bool enabled;
        /// <summary>The name of the caster and of its scene object.</summary>
        [SerializeField] public string casterName = "";
        [SerializeField] public ShadowCasterType type = ShadowCasterType.none;
        [SerializeField] public ShadowCamSetting shadowCameraSetting = new();
        [SerializeField] public ShadowSetting shadowDataSetting = new();
    }
}
