namespace Engine;

/// <summary>The kind of device the game runs on (<see cref="SystemInfo.deviceType"/>).</summary>
public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}
