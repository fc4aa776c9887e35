namespace Client;

/// <summary>
/// Calls the callbacks of the loading code. A callback that throws is reported through <see cref="XLog.LogError"/>
/// and does not stop the load, nor the other callbacks waiting on the same record.
/// </summary>
internal static class LoadCallbacks
{
    public static void Call(LoadBundleCallback? callback, BundleRequestLoader loader)
    {
        if (callback == null)
            return;
        try
        {
            callback(loader);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    public static void Call(LoadAssetCallback? callback, Engine.Object? loadObject)
    {
        if (callback == null)
            return;
        try
        {
            callback(loadObject);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    public static void Call(LoadMuiltAssetCallback? callback, AssetBundleLoader? loader, string name, Engine.Object? loadObject)
    {
        if (callback == null)
            return;
        try
        {
            callback(loader, name, loadObject, 1f);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    public static void Call(LoadTextCallback? callback, string? text)
    {
        if (callback == null)
            return;
        try
        {
            callback(text);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    private static void Report(Exception e) => XLog.LogError("A load callback failed: " + e);
}
