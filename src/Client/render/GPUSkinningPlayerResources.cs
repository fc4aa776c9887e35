namespace Client;

/// <summary>The shared resources of one GPU-skinning animation package (its animation, bone texture and instanced
/// draw). This first form holds only what unloading a package needs; the rendering work fills it in.</summary>
public class GPUSkinningPlayerResources
{
    /// <summary>Set when the package is being released, so nothing draws with it any more.</summary>
    public bool isRecycle;

    /// <summary>True once <see cref="Destroy"/> has run.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the package's resources.</summary>
    public virtual void Destroy() => IsDestroyed = true;
}
