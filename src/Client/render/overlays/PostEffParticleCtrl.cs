using Engine;

namespace Client;

/// <summary>
/// On the "Main Camera" object: keeps the registered distortion trackers, of which at most one is current, renders
/// the scene's distortion mask into a quarter-size texture through a hidden camera, and distorts the finished frame
/// through the current tracker. It is enabled exactly while a tracker is current.
/// </summary>
public class PostEffParticleCtrl : ScriptBehaviour
{
    public const string MissingShaderMessage = "没有赋值Shader";
    public const string MaskTag = "_PostEffIdentify";

    public Camera? _cam;
    public PostEffParticleCtrl? _ctrl;
    public Shader? _maskShader;
    public Camera? _postEffCam;
    public RenderTexture? _postEffRT;
    public PostEffParticleTracker? _tracker;
    public readonly List<PostEffParticleTracker> _trackerList = new();
    private bool _loggedMissing;

    private void Awake()
    {
        _cam = GetComponent<Camera>();
        _ctrl = this;
    }

    public void PushTracker(PostEffParticleTracker? tr)
    {
        if (tr == null) return;
        if (!_trackerList.Contains(tr)) _trackerList.Add(tr);
        if (tr != _tracker)
        {
            // Its disabling pops it, so that at most one tracker stays active.
            if (Engine.Object.IsAlive(_tracker)) _tracker!.gameObject.SetActive(false);
            _tracker = tr;
        }
        enabled = _tracker != null;
    }

    public void PopTracker(PostEffParticleTracker? tr)
    {
        if (!enabled || tr == null) return;
        if (_trackerList.Remove(tr) && tr == _tracker)
            _tracker = _trackerList.Count > 0 ? _trackerList[^1] : null;
        enabled = _tracker != null;
    }

    private void Update()
    {
        if (_tracker == null || _maskShader == null) return;
        Camera? cam = MaskCamera();
        if (cam == null) return;
        if (_cam != null)
        {
            cam.transform.SetPositionAndRotation(_cam.transform.position, _cam.transform.rotation);
            cam.farClipPlane = _cam.farClipPlane;
            cam.nearClipPlane = _cam.nearClipPlane;
            cam.cullingMask = _cam.cullingMask;
            cam.orthographic = _cam.orthographic;
            cam.orthographicSize = _cam.orthographicSize;
        }
        cam.Render();
    }

    private Camera? MaskCamera()
    {
        if (_postEffCam != null) return _postEffCam;
        // A minimised window still gets a one-pixel mask.
        _postEffRT = new RenderTexture(Mathf.Max(1, Screen.width / 4), Mathf.Max(1, Screen.height / 4), 0)
        {
            hideFlags = HideFlags.DontSave,
        };
        var go = new GameObject("_postEffParticleCam") { hideFlags = HideFlags.HideAndDontSave };
        Camera cam = go.AddComponent<Camera>();
        cam.enabled = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.depth = -4f;
        cam.allowDynamicResolution = false;
        cam.allowMSAA = false;
        cam.allowHDR = false;
        cam.useOcclusionCulling = false;
        cam.targetTexture = _postEffRT;
        cam.SetReplacementShader(_maskShader, MaskTag);
        _postEffCam = cam;
        return cam;
    }

    private void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_maskShader == null && _tracker != null) _maskShader = _tracker._maskShader;
        if (_tracker == null || _maskShader == null)
        {
            // Logged once per missing spell instead of every frame.
            if (!_loggedMissing) Debug.LogError(MissingShaderMessage);
            _loggedMissing = true;
            Graphics.Blit(source, destination);
            return;
        }
        _loggedMissing = false;
        RenderTexture result = _tracker.Render(source, _postEffRT);
        Graphics.Blit(result, destination);
        RenderTexture.ReleaseTemporary(result);
    }

    private void OnDestroy()
    {
        if (_postEffCam != null)
        {
            _postEffCam.targetTexture = null;
            Engine.Object.DestroyImmediate(_postEffCam.gameObject);
            _postEffCam = null;
        }
        if (_postEffRT != null)
        {
            Engine.Object.Destroy(_postEffRT);
            _postEffRT = null;
        }
        _tracker = null;
    }
}
