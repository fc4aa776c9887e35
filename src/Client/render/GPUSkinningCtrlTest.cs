using Engine;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// Demo driver of one GPU-skinned character: W, A, S and D move it (W and S along world y, A and D along world x,
/// <see cref="moveSpeed"/> units a second), it turns to look along the move on the ground plane and cross-fades
/// between its standing and running clips; the states of its blend table can be played from a menu, after which it
/// goes back to standing once the chosen clip has reached its last frame. Demo only: <see cref="SetSpeed"/> changes
/// the global time scale. The menu is drawn with the engine's immediate-mode GUI at the window's top left: a scroll
/// view with a button per blend-table state, labelled with its clip, and under it the button that switches moving
/// on and off.
/// </summary>
public class GPUSkinningCtrlTest : ScriptBehaviour
{
    /// <summary>The label of the move toggle while moving is on.</summary>
    public const string MoveOnLabel = "移动已开启";

    /// <summary>The label of the move toggle while moving is off.</summary>
    public const string MoveOffLabel = "移动已关闭";

    /// <summary>Where the menu lies on the window (pixels from the top left) and how tall its list may grow.</summary>
    public static readonly Rect MenuArea = new(10f, 10f, 220f, 400f);

    /// <summary>The tallest the menu's list of states grows before it scrolls.</summary>
    public const float MenuListHeight = 300f;

    /// <summary>The fade used for the standing and running switches and the menu's return to standing.</summary>
    public const float DefaultFade = 0.2f;

    public int moveSpeed = 300;

    /// <summary>The clip played while standing.</summary>
    public string standClip = "stand";

    /// <summary>The clip played while a key moves the character.</summary>
    public string runClip = "run";

    private string _enableMoveStr = "";
    private bool _useTranslate = true;
    private bool _isPlayingOtherClip;
    private Queue<string> _animPlayQueue = new();
    private GPUSkinningPlayer? player;
    private GPUSkinningPlayerMono? playerMono;
    private bool _isMove;
    private Dictionary<int, MotionBlend.BlendInfo>? motionBlends;
    private Vector2 scrollPosition;

    /// <summary>The character's player, once the first frame has found it.</summary>
    public GPUSkinningPlayer? Player => player;

    /// <summary>Whether the keys move the character.</summary>
    public bool UseTranslate => _useTranslate;

    /// <summary>Whether a key moved the character in the last frame.</summary>
    public bool IsMoving => _isMove;

    /// <summary>Whether a clip chosen from the menu is playing.</summary>
    public bool IsPlayingOtherClip => _isPlayingOtherClip;

    /// <summary>The text of the move toggle.</summary>
    public string MoveButtonLabel => _enableMoveStr;

    /// <summary>The clip names that <see cref="PlayQueued"/> collected (nothing plays them).</summary>
    public IReadOnlyCollection<string> QueuedClips => _animPlayQueue;

    /// <summary>The menu's entries: the blend-table states in key order with their clip names.</summary>
    public IEnumerable<KeyValuePair<int, MotionBlend.BlendInfo>> MenuEntries =>
        motionBlends == null ? Enumerable.Empty<KeyValuePair<int, MotionBlend.BlendInfo>>() : motionBlends.OrderBy(p => p.Key);

    /// <summary>The scroll offset of the menu.</summary>
    public Vector2 ScrollPosition { get => scrollPosition; set => scrollPosition = value; }

    public void PlayAtOnce(string? clipName) => player?.Play(clipName);

    /// <summary>Cross-fades by the first blend-table state whose clip is <paramref name="clipName"/>; nothing when none is.</summary>
    public void PlayCrossFade(string? clipName)
    {
        if (player == null || motionBlends == null)
            return;
        foreach (KeyValuePair<int, MotionBlend.BlendInfo> entry in motionBlends.OrderBy(p => p.Key))
        {
            if (entry.Value.action == clipName)
            {
                PlayCrossFade(entry.Key);
                return;
            }
        }
    }

    /// <summary>Cross-fades to a blend-table state's clip with its blend value.</summary>
    public void PlayCrossFade(int state) => player?.CrossFade(state);

    public void PlayCrossFade(string? clipName, float length) => player?.CrossFade(clipName, length);

    /// <summary>Only remembers the name; queued names are never played.</summary>
    public void PlayQueued(string? clipName)
    {
        if (clipName != null)
            _animPlayQueue.Enqueue(clipName);
    }

    /// <summary>Sets the engine's global time scale.</summary>
    public void SetSpeed(float speed) => Time.timeScale = speed;

    /// <summary>What the menu's state button does: cross-fade to the state and hold it until its last frame.</summary>
    public void OnMenuState(int state)
    {
        if (player == null || motionBlends == null || !motionBlends.ContainsKey(state))
            return;
        PlayCrossFade(state);
        _isPlayingOtherClip = true;
    }

    /// <summary>What the menu's toggle button does.</summary>
    public void ToggleMove()
    {
        _useTranslate = !_useTranslate;
        _enableMoveStr = _useTranslate ? MoveOnLabel : MoveOffLabel;
    }

    private void Awake() => _animPlayQueue = new Queue<string>();

    private void OnGUI()
    {
        if (player == null)
            return;
        GUILayout.BeginArea(MenuArea);
        if (motionBlends != null && motionBlends.Count > 0)
        {
            RefreshMenu();
            scrollPosition = GUILayout.BeginScrollView(scrollPosition, _menuHeight!);
            foreach (KeyValuePair<int, MotionBlend.BlendInfo> entry in _menu)
                if (GUILayout.Button(entry.Value.action))
                    OnMenuState(entry.Key);
            GUILayout.EndScrollView();
        }
        if (GUILayout.Button(_enableMoveStr))
            ToggleMove();
        GUILayout.EndArea();
    }

    // The menu's entries and height, made again only when the blend table is another or changed its size.
    private readonly List<KeyValuePair<int, MotionBlend.BlendInfo>> _menu = new();
    private Dictionary<int, MotionBlend.BlendInfo>? _menuOf;
    private int _menuCount = -1;
    private GUILayoutOption[]? _menuHeight;

    private void RefreshMenu()
    {
        if (ReferenceEquals(_menuOf, motionBlends) && _menuCount == motionBlends!.Count) return;
        _menuOf = motionBlends;
        _menuCount = motionBlends!.Count;
        _menu.Clear();
        _menu.AddRange(MenuEntries);
        float rows = _menuCount * (GUI.LineHeight + GUI.Spacing);
        _menuHeight = [GUILayout.Height(Math.Min(rows, MenuListHeight))];
    }

    private void Start()
    {
        playerMono = GetComponent<GPUSkinningPlayerMono>();
        if (playerMono == null)
            return;
        playerMono.Init();
        player = playerMono.Player;
        motionBlends = player?.MotionBlendFile;
        _enableMoveStr = _useTranslate ? MoveOnLabel : MoveOffLabel;
        player?.Play(standClip);
    }

    private void Update()
    {
        if (player == null || player.IsCleared)
        {
            // The package was unloaded or the character rebuilt: take the current player again.
            player = Object.IsAlive(playerMono) ? playerMono!.Player : null;
            motionBlends = player?.MotionBlendFile;
            if (player == null)
                return;
        }
        if (!_useTranslate)
            return;
        float s = Time.deltaTime * moveSpeed;
        Vector3 move = Vector3.zero;
        if (Input.GetKey(KeyCode.W)) { move.y += s; _isPlayingOtherClip = false; }
        if (Input.GetKey(KeyCode.A)) { move.x -= s; _isPlayingOtherClip = false; }
        if (Input.GetKey(KeyCode.S)) { move.y -= s; _isPlayingOtherClip = false; }
        bool right = Input.GetKey(KeyCode.D);
        if (right) { move.x += s; _isPlayingOtherClip = false; }
        _isMove = move != Vector3.zero;

        if (!right && _isPlayingOtherClip)
        {
            if (player.IsTimeAtTheEndOfLoop)
            {
                _isPlayingOtherClip = false;
                player.CrossFade(standClip, DefaultFade);
            }
            return;
        }
        if (_isMove)
        {
            transform.position += move;
            var flat = new Vector3(move.x, 0f, move.z);
            if (flat.sqrMagnitude > 1e-12f)
                transform.rotation = Quaternion.LookRotation(flat);
        }
        string target = _isMove ? runClip : standClip;
        if (!player.IsCurrentPlaying(target))
            player.CrossFade(target, DefaultFade);
    }
}
