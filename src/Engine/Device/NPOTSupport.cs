namespace Engine;

/// <summary>How textures whose sides are not powers of two are supported (<see cref="SystemInfo.npotSupport"/>).</summary>
public enum NPOTSupport
{
    None = 0,
    Restricted = 1,
    Full = 2,
}
