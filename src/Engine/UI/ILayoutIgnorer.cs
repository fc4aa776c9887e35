namespace Engine;

/// <summary>An element that asks the layout group above to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
