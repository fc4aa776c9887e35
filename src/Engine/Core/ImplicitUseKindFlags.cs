namespace Engine;

/// <summary>How a member marked as used by reflection is used (code annotation for the IDE).</summary>
[Flags]
public enum ImplicitUseKindFlags
{
    Access = 1,
    Assign = 2,
    InstantiatedWithFixedConstructorSignature = 4,
    Default = 7,
    InstantiatedNoFixedConstructorSignature = 8,
}
