using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Player;

/// <summary>
/// The desktop window and its main loop. Each window frame is one engine frame: the loop forwards quit, pause
/// (the window minimised) and focus, reads input from the window, and calls <see cref="Runtime.Step"/> between
/// raylib's begin and end of drawing, so everything the frame draws lands in the window: the cameras draw in the
/// frame's render phase and the UI after them. The render device keeps <see cref="Screen"/> in step with the
/// window's size. With a frame count the clock is fixed at 30 steps a second, so such runs repeat exactly. The
/// sound device opens before the first scene and closes with the window.
/// </summary>
public sealed class DesktopPlayer
{
    /// <summary>What the window shows where nothing has been drawn.</summary>
    public static readonly RColor ClearColor = new(24, 28, 36, 255);

    /// <summary>The clock's step in a run with a frame count.</summary>
    internal const float FixedStep = 1f / 30f;

    /// <summary>Frames a second of wall time in a run with a frame count (and when the game asks for no rate).</summary>
    internal const int PacedFrameRate = 60;

    private readonly PlayerOptions _options;
    private bool _focused = true;
    private bool _minimised;
    private int _appliedFrameRate = int.MinValue;

    public DesktopPlayer(PlayerOptions options) => _options = options;

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; the process exit code.</summary>
    public int Run()
    {
        Debug.LogWritten += PrintLog;
        PlayerSetup.Configure(_options);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Vessarn client");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("player: the window could not be opened (is a display set?)");
            return 3;
        }

        int frames = 0;
        try
        {
            if (RenderSystem.InitWindowed() == null)
            {
                Console.Error.WriteLine("player: no OpenGL context; nothing will be drawn");
                Screen.SetResolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            }
            // Sound: the machine's default output device, or one logged line and silence where there is none.
            AudioOutput.Open();
            PlayerSetup.StartFirstScene(_options);
            var fingers = new ScriptedFingers(_options.Touches);

            while (!Runtime.IsQuitting)
            {
                if (Raylib.WindowShouldClose())
                {
                    Runtime.Quit();
                    break;
                }
                ForwardWindowState();
                ApplyFrameRate();

                bool last = _options.Frames > 0 && frames + 1 >= _options.Frames;
                float dt = _options.Frames > 0 ? FixedStep : Raylib.GetFrameTime();

                Input.FeedFromWindow();
                // Scripted fingers after the window's own input, so they stand in for it while they are down.
                fingers.Play(frames + 1, Raylib.GetScreenHeight());
                PlayScriptedWheel(_options.WheelTurns, frames + 1);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(ClearColor);
                Runtime.Step(dt);
                frames++;
                if (last && _options.Screenshot != null)
                    SaveScreenshot(_options.Screenshot);
                long presentCalled = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                FrameTimingManager.FramePresented(presentCalled);

                if (last)
                {
                    Runtime.Quit();
                    break;
                }
            }
        }
        finally
        {
            AudioOutput.Close();
            Raylib.CloseWindow();
            Debug.LogWritten -= PrintLog;
        }

        Console.WriteLine($"frames: {frames}");
        return Runtime.ExitCode;
    }

    private void ForwardWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.Focus(focused);
        }

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Runtime.Pause(minimised);
        }
    }

    // Scripted wheel turns are added to the window's own turn of the frame.
    internal static void PlayScriptedWheel(IReadOnlyList<(int Frame, float Notches)> turns, int frame)
    {
        foreach (var (at, notches) in turns)
            if (at == frame) Input.InjectScroll(new Vector2(0f, notches));
    }

    private void ApplyFrameRate()
    {
        int wanted = _options.Frames > 0 ? 0 : Application.targetFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : PacedFrameRate);
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
                Console.Error.WriteLine($"player: could not write the screenshot {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static void PrintLog(LogEntry entry)
    {
        string level = entry.Type switch
        {
            LogType.Warning => "warning",
            LogType.Error or LogType.Exception or LogType.Assert => "error",
            _ => "info",
        };
        Console.WriteLine($"[{level}] {entry.Text}");
    }
}
