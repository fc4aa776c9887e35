using Engine;

namespace Client;

/// <summary>The projection of a caster's light camera.</summary>
[Serializable]
public class ShadowCamSetting
{
    [SerializeField] public int nearClipPlane;
    [SerializeField] public int farClipPlane;
    [SerializeField] public bool orthographic;
    /// <summary>Half height of the orthographic view, world units.</summary>
    [SerializeField] public int orthographicSize;
}
