namespace Engine;

/// <summary>The family of the operating system (<see cref="SystemInfo.operatingSystemFamily"/>).</summary>
public enum OperatingSystemFamily
{
    Other = 0,
    MacOSX = 1,
    Windows = 2,
    Linux = 3,
}
