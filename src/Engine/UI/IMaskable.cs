namespace Engine;

/// <summary>An element drawn through the stencil of a <see cref="Mask"/> above it.</summary>
public interface IMaskable
{
    void RecalculateMasking();
}
