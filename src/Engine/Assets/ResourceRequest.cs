namespace Engine;

/// <summary>The asynchronous load of a built-in resource: loaded when made, done from the next frame on.</summary>
public class ResourceRequest : NextFrameOperation
{
    internal ResourceRequest(Object? asset)
    {
        this.asset = asset;
    }

    public Object? asset { get; }
}
