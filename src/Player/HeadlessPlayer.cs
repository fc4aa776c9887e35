using Engine;

namespace Player;

/// <summary>
/// The player without a window: the same start-up and the same fixed 30 steps a second as a windowed run with a
/// frame count, but the frames render on the recording device, so nothing is drawn and no display is needed.
/// Scripted touches play as they do in the window. It runs the given number of frames, or until the game quits.
/// Frames are paced as the window paces them (60 a second of wall time), so what runs beside the frame loop (the
/// servers, downloads, the video decoder) gets the same time per frame as in a windowed run.
/// </summary>
public sealed class HeadlessPlayer
{
    private static readonly TimeSpan FramePace = TimeSpan.FromSeconds(1.0 / DesktopPlayer.PacedFrameRate);

    private readonly PlayerOptions _options;

    public HeadlessPlayer(PlayerOptions options) => _options = options;

    /// <summary>Runs the frames; the process exit code.</summary>
    public int Run()
    {
        Debug.LogWritten += DesktopPlayer.PrintLog;
        int frames = 0;
        try
        {
            PlayerSetup.Configure(_options);
            // Nobody reads the calls of a headless run: the device remembers none.
            RenderSystem.Use(new RecordingRenderDevice { Capacity = 0 });
            Screen.SetResolution(_options.Width, _options.Height, false);
            PlayerSetup.StartFirstScene(_options);
            var fingers = new ScriptedFingers(_options.Touches);

            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Runtime.IsQuitting && frames < _options.Frames)
            {
                fingers.Play(frames + 1, _options.Height);
                DesktopPlayer.PlayScriptedWheel(_options.WheelTurns, frames + 1);
                Runtime.Step(DesktopPlayer.FixedStep);
                frames++;
                TimeSpan ahead = FramePace * frames - clock.Elapsed;
                if (ahead > TimeSpan.Zero)
                    Thread.Sleep(ahead);
            }
            if (!Runtime.IsQuitting)
                Runtime.Quit();
        }
        finally
        {
            Debug.LogWritten -= DesktopPlayer.PrintLog;
        }

        Console.WriteLine($"frames: {frames}");
        return Runtime.ExitCode;
    }
}
