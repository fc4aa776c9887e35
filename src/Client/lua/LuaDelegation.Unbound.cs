namespace Client;

/// <summary>
/// Stands in for the generated callback adapters when the framework is built without its bindings (the build the
/// binding generator reads): the hand-written bindings still compile, and nothing of this build ever runs a script.
/// </summary>
public partial class LuaDelegation
{
    public static int checkDelegate<T>(IntPtr l, int p, out T ua) where T : Delegate
    {
        ua = null!;
        return 0;
    }
}
