namespace Engine;

/// <summary>
/// The draws submitted for the current frame: every camera that renders until the end of the frame's render
/// phase draws them (those given a camera only in that camera), then the list is emptied.
/// </summary>
internal static class FrameSubmissions
{
    private static readonly List<SubmittedDraw> s_draws = new();

    static FrameSubmissions() => Runtime.Resetting += Clear;

    public static IReadOnlyList<SubmittedDraw> Draws => s_draws;

    public static void Add(SubmittedDraw draw) => s_draws.Add(draw);

    public static void Clear() => s_draws.Clear();
}
