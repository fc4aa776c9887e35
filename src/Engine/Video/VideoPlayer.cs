namespace Engine;

/// <summary>
/// Plays a video file given by URL (a path or "file://" URL) into a texture, one new texture image per shown frame,
/// and in the camera modes draws it over the view of the camera on its own object (or <see cref="targetCamera"/>
/// when that camera is on the same object) with <see cref="targetCameraAlpha"/>, fitted by <see cref="aspectRatio"/>.
/// <para>
/// Decoding runs Debian's ffmpeg (<see cref="decoderPath"/>, and ffprobe beside it) in the background; the playback
/// clock (unscaled frame time) starts when the picture size is known, or with <see cref="waitForFirstFrame"/> when
/// the first frame has been decoded. At the end of the file
/// <see cref="loopPointReached"/> is raised; a looping player then starts again from the beginning, another stops.
/// The file's sound track, when it has one, plays through the sound device from the picture's clock (see
/// <see cref="SetDirectAudioVolume"/>). When the decoder is not installed, one clear error is logged and the end event is raised in the first frame, so
/// nothing waits for a video that cannot come. A file that cannot be opened is logged and raises
/// <see cref="errorReceived"/>, but no end event.
/// </para>
/// The player plays while enabled: enabling plays it when <see cref="playOnAwake"/> is set, disabling stops it. The
/// file is opened at the first frame update after Play, so a player may be set up just after it was added.
/// </summary>
public class VideoPlayer : ScriptBehaviour
{
    public delegate void EventHandler(VideoPlayer source);

    public delegate void ErrorEventHandler(VideoPlayer source, string message);

    private const string OverlayShaderSource = @"@shader Engine/VideoOverlay
@property _MainTex texture ""Video"" = white
@property _Color color ""Tint"" = (1, 1, 1, 1)
@blend SrcAlpha OneMinusSrcAlpha
@cull off
@ztest always
@zwrite off
@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
@vertex
void main()
{
    v_uv = a_texcoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = ObjectToClipPos(a_position);
}
@fragment
void main() { FragColor = texture(_MainTex, v_uv) * _Color; }
";

    private static Shader? s_overlayShader;

    private VideoDecoder? _decoder;
    private Texture2D? _texture;
    private Material? _material;
    private bool _playing;
    private bool _paused;
    private bool _missingDecoder;
    private bool _errorReported;
    private double _clock;
    private long _shown;

    /// <summary>The ffmpeg program: a name looked up on the PATH, or a path.</summary>
    public static string decoderPath { get; set; } = "ffmpeg";

    public VideoSource source { get; set; } = VideoSource.VideoClip;
    public string url { get; set; } = "";
    public VideoClip? clip { get; set; }
    public VideoRenderMode renderMode { get; set; } = VideoRenderMode.CameraFarPlane;
    public Camera? targetCamera { get; set; }
    public float targetCameraAlpha { get; set; } = 1f;
    public VideoAspectRatio aspectRatio { get; set; } = VideoAspectRatio.FitVertically;
    public bool isLooping { get; set; }
    public bool waitForFirstFrame { get; set; } = true;
    public bool playOnAwake { get; set; } = true;

    private VideoAudio? _audio;
    private float _audioVolume = 1f;
    private bool _audioMute;

    /// <summary>The loudness of the video's sound track (track 0, the only one played), 0 to 1.</summary>
    public void SetDirectAudioVolume(ushort trackIndex, float volume) =>
        _audioVolume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public float GetDirectAudioVolume(ushort trackIndex) => _audioVolume;

    public void SetDirectAudioMute(ushort trackIndex, bool mute) => _audioMute = mute;

    public bool GetDirectAudioMute(ushort trackIndex) => _audioMute;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _playing && _paused;
    public bool isPrepared => _decoder is { Ready: true };

    /// <summary>Seconds played in the present pass.</summary>
    public double time => _clock;

    /// <summary>The index of the frame on show; -1 before the first.</summary>
    public long frame => _shown - 1;

    public float frameRate => (float)(_decoder?.FrameRate ?? 0.0);
    public uint width => (uint)(_decoder?.Width ?? 0);
    public uint height => (uint)(_decoder?.Height ?? 0);

    /// <summary>The texture holding the frame on show; null before the first frame.</summary>
    public Texture? texture => _texture;

    public event EventHandler? loopPointReached;
    public event EventHandler? started;
    public event ErrorEventHandler? errorReceived;

    private string Source => source == VideoSource.Url ? url : clip?.originalPath ?? "";

    /// <summary>Starts the decoder without playing.</summary>
    public void Prepare()
    {
        if (_decoder == null && !_missingDecoder)
            StartDecoder();
    }

    /// <summary>Plays from the beginning (or resumes a paused player); the decoder starts at the next frame update.</summary>
    public void Play()
    {
        if (_playing)
        {
            _paused = false;
            return;
        }
        _playing = true;
        _paused = false;
        _errorReported = false;
        _clock = 0;
        _shown = 0;
        started?.Invoke(this);
    }

    public void Pause()
    {
        if (!_playing) return;
        _paused = true;
        _audio?.Follow(_clock, true, 0f);
    }

    /// <summary>Stops playing and lets go of the decoder; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _missingDecoder = false;
        _clock = 0;
        _shown = 0;
        StopDecoder();
    }

    private void StartDecoder()
    {
        StopDecoder();
        _missingDecoder = false;
        string path = Source;
        if (!VideoDecoder.IsInstalled(decoderPath))
        {
            _missingDecoder = true;
            Debug.LogError($"VideoPlayer: cannot play \"{path}\": the video decoder \"{decoderPath}\" is not installed (the ffmpeg package provides it); the video is skipped.");
            return;
        }
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            path = new Uri(path).LocalPath;
        _decoder = new VideoDecoder(decoderPath, path);
        _audio = new VideoAudio(decoderPath, path);
    }

    private void StopDecoder()
    {
        _decoder?.Dispose();
        _decoder = null;
        _audio?.Dispose();
        _audio = null;
    }

    private void OnEnable()
    {
        if (playOnAwake) Play();
    }

    private void OnDisable() => Stop();

    private void OnDestroy()
    {
        Stop();
        if (_texture != null) DestroyImmediate(_texture);
        if (_material != null) DestroyImmediate(_material);
    }

    private void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves playback on by <paramref name="dt"/> seconds: shows the frames now due and handles the end.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || _paused)
            return;
        if (_decoder == null && !_missingDecoder)
            StartDecoder();
        if (_missingDecoder)
        {
            _playing = false;
            _missingDecoder = false;
            loopPointReached?.Invoke(this);
            return;
        }
        VideoDecoder? decoder = _decoder;
        if (decoder == null)
            return;
        if (decoder.Error != null)
        {
            if (!_errorReported)
            {
                _errorReported = true;
                Debug.LogError($"VideoPlayer: cannot play \"{Source}\": {decoder.Error}");
                errorReceived?.Invoke(this, decoder.Error);
            }
            _playing = false;
            StopDecoder();
            return;
        }
        if (!decoder.Ready)
            return;
        // Waiting for the first frame holds the clock until a frame has been decoded.
        bool held = waitForFirstFrame && _shown == 0 && !decoder.HasFrame;
        if (dt > 0f && float.IsFinite(dt) && !held)
            _clock += dt;
        long due = (long)(_clock * decoder.FrameRate) + 1;
        byte[]? latest = null;
        while (_shown < due && decoder.TryTake(out byte[] f))
        {
            latest = f;
            _shown++;
        }
        if (latest != null)
            Show(decoder, latest);
        // The sound track starts with the picture's clock and follows it.
        if (_shown > 0) _audio?.Follow(_clock, _paused, _audioMute ? 0f : _audioVolume);
        if (decoder.Completed && _shown < due)
            ReachEnd();
    }

    private void Show(VideoDecoder decoder, byte[] pixels)
    {
        if (_texture == null || _texture.width != decoder.Width || _texture.height != decoder.Height)
        {
            if (_texture != null) DestroyImmediate(_texture);
            _texture = new Texture2D(decoder.Width, decoder.Height, TextureFormat.RGBA32, false) { name = "Video frame" };
        }
        if (_texture.LoadRawTextureData(pixels))
            _texture.Apply(false);
    }

    private void ReachEnd()
    {
        if (isLooping)
        {
            _clock = 0;
            _shown = 0;
            StartDecoder();
        }
        else
        {
            _playing = false;
            StopDecoder();
        }
        loopPointReached?.Invoke(this);
    }

    private void OnPostRender()
    {
        if (renderMode is not (VideoRenderMode.CameraFarPlane or VideoRenderMode.CameraNearPlane) || _texture == null || !(targetCameraAlpha > 0f))
            return;
        Camera? cam = CameraRenderer.Current;
        if (cam == null || (targetCamera != null && targetCamera != cam))
            return;
        Material? material = OverlayMaterial();
        if (material == null)
            return;
        material.color = new Color(1f, 1f, 1f, Math.Clamp(targetCameraAlpha, 0f, 1f));
        material.mainTexture = _texture;
        Fit(cam, material, out Vector3 quadScale);
        Graphics.DrawMeshNow(Graphics.BlitQuad, Matrix4x4.TRS(Vector3.zero, Quaternion.identity, quadScale), material, 0,
            Matrix4x4.identity, Matrix4x4.identity);
    }

    /// <summary>The texture window and the quad size that fit the picture to the camera's view.</summary>
    private void Fit(Camera cam, Material material, out Vector3 quadScale)
    {
        quadScale = Vector3.one;
        Vector2 scale = Vector2.one, offset = Vector2.zero;
        float view = cam.pixelWidth / (float)cam.pixelHeight;
        float picture = _texture!.width / (float)_texture.height;
        switch (aspectRatio)
        {
            case VideoAspectRatio.Stretch:
                break;
            case VideoAspectRatio.FitOutside:
                if (picture > view)
                    scale.x = view / picture;
                else
                    scale.y = picture / view;
                offset = new Vector2((1f - scale.x) / 2f, (1f - scale.y) / 2f);
                break;
            default:
                if (picture > view)
                    quadScale.y = view / picture;
                else
                    quadScale.x = picture / view;
                break;
        }
        material.mainTextureScale = scale;
        material.mainTextureOffset = offset;
    }

    private Material? OverlayMaterial()
    {
        if (_material != null)
            return _material;
        if (!IsAlive(s_overlayShader))
            s_overlayShader = Shader.Create(OverlayShaderSource);
        if (s_overlayShader == null)
            return null;
        _material = new Material(s_overlayShader) { name = "Video overlay", hideFlags = HideFlags.DontSave };
        return _material;
    }
}
