namespace Engine;

/// <summary>
/// The headless render device: draws nothing, makes no GPU object, and remembers every call (up to
/// <see cref="Capacity"/>, the oldest dropped first) so tests can see which cameras rendered in which order,
/// into which targets, and what each draw carried. With a capacity of 0 it remembers nothing (the headless player,
/// where nobody reads the calls).
/// </summary>
public sealed class RecordingRenderDevice : IRenderDevice
{
    private readonly List<RecordedCommand> _commands = new();
    private readonly Stack<Camera> _cameras = new();
    private RenderTargetBinding _target = RenderTargetBinding.Whole(null);

    public int Capacity { get; set; } = 100_000;

    public bool DrawsPixels => false;

    public bool KeepsCommands => Capacity > 0;

    public IReadOnlyList<RecordedCommand> Commands => _commands;

    /// <summary>The draws, in order.</summary>
    public IEnumerable<DrawCommand> Draws => _commands.Where(c => c.Kind == RecordedCommandKind.Draw).Select(c => c.Draw!);

    /// <summary>The cameras in the order they began rendering.</summary>
    public IEnumerable<Camera> CamerasRendered => _commands.Where(c => c.Kind == RecordedCommandKind.BeginCamera).Select(c => c.Camera!);

    /// <summary>The current target.</summary>
    public RenderTargetBinding CurrentTarget => _target;

    /// <summary>The draws made while <paramref name="camera"/> rendered.</summary>
    public IEnumerable<DrawCommand> DrawsOf(Camera camera) => Draws.Where(d => ReferenceEquals(d.Camera, camera));

    public void Clear() => _commands.Clear();

    public void BeginCamera(Camera camera)
    {
        _cameras.Push(camera);
        Add(new RecordedCommand { Kind = RecordedCommandKind.BeginCamera, Camera = camera });
    }

    public void EndCamera(Camera camera)
    {
        if (_cameras.Count > 0) _cameras.Pop();
        Add(new RecordedCommand { Kind = RecordedCommandKind.EndCamera, Camera = camera });
    }

    public void SetRenderTarget(RenderTargetBinding target)
    {
        _target = target;
        Add(new RecordedCommand { Kind = RecordedCommandKind.SetTarget, Target = target, Camera = CurrentCamera });
    }

    public void Clear(bool clearDepth, bool clearColor, Color color, float depth = 1f, bool clearStencil = true) =>
        Add(new RecordedCommand
        {
            Kind = RecordedCommandKind.Clear, ClearDepth = clearDepth, ClearColor = clearColor, Color = color,
            Target = _target, Camera = CurrentCamera,
        });

    public void Draw(DrawCommand command) =>
        Add(new RecordedCommand { Kind = RecordedCommandKind.Draw, Draw = command, Target = _target, Camera = command.Camera });

    public void CreateRenderTarget(RenderTexture texture) => texture.MarkCreated();

    public void UploadMesh(Mesh mesh)
    {
    }

    public Color32[]? ReadPixels(RenderTexture? source, int x, int y, int width, int height) => null;

    public void BeginFrame() => Add(new RecordedCommand { Kind = RecordedCommandKind.BeginFrame });

    public void EndFrame() => Add(new RecordedCommand { Kind = RecordedCommandKind.EndFrame });

    private Camera? CurrentCamera => _cameras.Count > 0 ? _cameras.Peek() : null;

    private void Add(RecordedCommand command)
    {
        if (Capacity <= 0)
            return;
        var stamped = new RecordedCommand
        {
            Kind = command.Kind, Camera = command.Camera, Target = command.Target, Draw = command.Draw,
            ClearColor = command.ClearColor, ClearDepth = command.ClearDepth, Color = command.Color, Frame = Time.frameCount,
        };
        _commands.Add(stamped);
        if (_commands.Count > Capacity)
            _commands.RemoveRange(0, _commands.Count - Capacity);
    }
}
