using Engine;

namespace Client;

/// <summary>Placed on a model in a scene: makes the model the target of the scene's serialized casters and plays its
/// "stand" clip.</summary>
public class ShadowCastTracker : ScriptBehaviour
{
    public const string StandClip = "stand";

    public Animation? anim;

    private void Awake()
    {
        GameObject? mgrObj = GameObject.Find("ShadowMgr");
        ShadowMgr? mgr = mgrObj != null ? mgrObj.GetComponent<ShadowMgr>() : null;
        if (mgr != null)
            mgr.AssignTarget(gameObject);
        anim = GetComponent<Animation>();
        if (anim == null)
            return;
        AnimationClip? stand = anim.GetClip(StandClip);
        if (stand == null)
            return;
        anim.clip = stand;
        anim.Play(StandClip);
    }
}
