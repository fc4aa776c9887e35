namespace Engine;

/// <summary>What of a type marked as used by reflection is used (code annotation for the IDE).</summary>
[Flags]
public enum ImplicitUseTargetFlags
{
    Default = 1,
    Itself = 1,
    Members = 2,
    WithMembers = 3,
}
