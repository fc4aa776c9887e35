using Engine;

namespace Client;

/// <summary>
/// Calls a list's script callback: none set is nothing to do, and a callback that fails is logged so the list's own
/// pass goes on.
/// </summary>
internal static class ListCallbacks
{
    public static void Run<T>(Action<T, int, bool>? callback, T item, int index, bool isSelected)
    {
        if (callback == null) return;
        try
        {
            callback(item, index, isSelected);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void Run<T>(Action<T, int, int, bool>? callback, T row, int categoryIndex, int itemIndex, bool isSelected)
    {
        if (callback == null) return;
        try
        {
            callback(row, categoryIndex, itemIndex, isSelected);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
