namespace Engine;

/// <summary>A hint on a field in editors; the runtime ignores it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute : Attribute
{
    public TooltipAttribute(string tooltip) => this.tooltip = tooltip;

    public string tooltip { get; }
}
