namespace Engine;

/// <summary>What the battery is doing (<see cref="SystemInfo.batteryStatus"/>); <see cref="Unknown"/> without a battery.</summary>
public enum BatteryStatus
{
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
    NotCharging = 3,
    Full = 4,
}
