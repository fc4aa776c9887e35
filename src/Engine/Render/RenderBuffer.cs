namespace Engine;

/// <summary>
/// The colour or the depth-and-stencil buffer of a render texture, for
/// <see cref="Graphics.SetRenderTarget(RenderBuffer, RenderBuffer)"/>; the default value is the screen's.
/// </summary>
public readonly struct RenderBuffer : IEquatable<RenderBuffer>
{
    internal RenderBuffer(RenderTexture? owner, bool isDepth)
    {
        Owner = owner;
        IsDepth = isDepth;
    }

    /// <summary>The render texture, or null for the screen.</summary>
    internal RenderTexture? Owner { get; }

    internal bool IsDepth { get; }

    public bool Equals(RenderBuffer other) => ReferenceEquals(Owner, other.Owner) && IsDepth == other.IsDepth;
    public override bool Equals(object? obj) => obj is RenderBuffer b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Owner?.GetInstanceID() ?? 0, IsDepth);
}
