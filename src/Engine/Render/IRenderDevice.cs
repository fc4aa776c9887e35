namespace Engine;

/// <summary>
/// The seam between the engine's rendering and the graphics library: every draw, clear and target change of
/// cameras, renderers, blits and instanced submissions goes through it. <see cref="RaylibRenderDevice"/>
/// draws through OpenGL under raylib; <see cref="RecordingRenderDevice"/> stands in headless and remembers
/// the calls for tests. Implementations report failures in the log and never throw.
/// </summary>
public interface IRenderDevice
{
    /// <summary>False for devices that draw nothing (headless).</summary>
    bool DrawsPixels { get; }

    /// <summary>
    /// True when the device keeps the commands it is handed past the call (to be read later); false when it is done
    /// with a command and its arrays when the call returns, so the engine reuses them for the next draws.
    /// </summary>
    bool KeepsCommands { get; }

    /// <summary>A camera starts rendering (calls may nest: a camera rendered from inside another's render).</summary>
    void BeginCamera(Camera camera);

    /// <summary>The camera of the matching <see cref="BeginCamera"/> has finished.</summary>
    void EndCamera(Camera camera);

    void SetRenderTarget(RenderTargetBinding target);

    /// <summary>Clears the viewport of the current target.</summary>
    void Clear(bool clearDepth, bool clearColor, Color color, float depth = 1f, bool clearStencil = true);

    void Draw(DrawCommand command);

    /// <summary>Makes the device's buffers of a render texture now (else they are made on first use).</summary>
    void CreateRenderTarget(RenderTexture texture);

    /// <summary>Uploads a mesh now (else it is uploaded on first draw).</summary>
    void UploadMesh(Mesh mesh);

    /// <summary>Pixels of a rectangle of a render texture (or of the screen for null), bottom row first; null when nothing is drawn.</summary>
    Color32[]? ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    /// <summary>The render phase of a frame begins (the cameras and then the UI draw until <see cref="EndFrame"/>).</summary>
    void BeginFrame();

    /// <summary>The frame's drawing has ended (after the UI phase); the screen is left as the player expects it.</summary>
    void EndFrame();
}
