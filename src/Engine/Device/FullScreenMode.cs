namespace Engine;

/// <summary>How the window covers the screen (<see cref="Screen.fullScreenMode"/>).</summary>
public enum FullScreenMode
{
    ExclusiveFullScreen = 0,
    FullScreenWindow = 1,
    MaximizedWindow = 2,
    Windowed = 3,
}
