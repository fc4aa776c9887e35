namespace Engine;

/// <summary>Single replaces the loaded scenes (objects kept by DontDestroyOnLoad survive); Additive adds a scene.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
