namespace Engine;

/// <summary>
/// What a render device keeps for one asset (a texture, a mesh, the compiled variants of a shader). Assets hold it
/// and dispose of it when they are destroyed or changed in a way that needs a new upload.
/// </summary>
internal abstract class DeviceResource : IDisposable
{
    public abstract void Dispose();
}
