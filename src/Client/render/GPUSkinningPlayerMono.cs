using Engine;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// A GPU-skinned character. When created (or on <see cref="Init()"/>) it registers with the skinning manager,
/// which puts it into the package of its animation, and builds its player; the package advances and draws it each
/// frame. Clip events go to the object's script-side animation-event component ("LuaAnimateEvent", its
/// <c>ActionEvent(int)</c>) when it has one.
/// </summary>
public class GPUSkinningPlayerMono : ScriptBehaviour
{
    public GPUSkinningAnimation? anim;
    public Mesh? mesh;
    public Material? mtrl;
    public TextAsset? textureRawData;
    public int defaultPlayingClipIndex;
    public TextAsset? motionBlendFile;
    public Color flashColor = new(0f, 0f, 0f, 1f);
    internal bool isPause;
    internal bool isRendering = true;
    public float animSpeed = 1f;
    private GPUSkinningPlayer? player;

    public GPUSkinningPlayer? Player
    {
        get => player;
        internal set => player = value;
    }

    public Color FlashCol { get => flashColor; set => flashColor = value; }
    public bool IsPause { get => isPause; set => isPause = value; }
    public bool IsRendering { get => isRendering; set => isRendering = value; }
    public float AnimSpeed { get => animSpeed; set => animSpeed = value; }

    /// <summary>Builds the player when there is none and every input is there; plays the default clip.</summary>
    public void Init()
    {
        if (player != null || anim == null || mesh == null || mtrl == null || textureRawData == null)
            return;
        GPUSkinningPlayerMonoManager? manager = GPUSkinningPlayerMonoManager.Instance;
        GPUSkinningPlayerResources? res = manager == null ? null : manager.Register(anim, mesh, mtrl, textureRawData, this);
        if (res != null && player == null)
        {
            player = new GPUSkinningPlayer(gameObject, res, motionBlendFile);
            player.onAnimEvent += PlayerAnimCall;
        }
        GPUSkinningClip[]? clips = anim.clips;
        if (player != null && clips != null && clips.Length > 0)
            player.Play(clips[Math.Clamp(defaultPlayingClipIndex, 0, clips.Length - 1)].name);
    }

    /// <summary>Stores the inputs and builds the player, when there is none yet.</summary>
    public void Init(GPUSkinningAnimation? anim, Mesh? mesh, Material? mtrl, TextAsset? textureRawData,
        TextAsset? motionBlendFile, bool isSampling)
    {
        if (player != null)
            return;
        this.anim = anim;
        this.mesh = mesh;
        this.mtrl = mtrl;
        this.textureRawData = textureRawData;
        this.motionBlendFile = motionBlendFile;
        Init();
    }

    /// <summary>Advances the player; called by the package once per frame.</summary>
    public void UpdateInstanceTimer(float deltaTime) => player?.Update(deltaTime);

    /// <summary>Hands a clip event to the object's animation-event component.</summary>
    public void PlayerAnimCall(GPUSkinningPlayer player, int eventId)
    {
        LuaAnimateEvent? events = gameObject.GetComponent<LuaAnimateEvent>();
        if (events != null)
            events.ActionEvent(eventId);
    }

    public void DeletePlayer() => player = null;

    private void Awake() => Init();

    private void OnDestroy()
    {
        GPUSkinningPlayerMonoManager? manager = GPUSkinningPlayerMonoManager.Instance;
        if (manager != null)
            manager.Unregister(this);
        player?.Clear();
        player = null;
    }
}
