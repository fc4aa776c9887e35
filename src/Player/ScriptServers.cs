using System.Net.Http;
using Client;
using Engine;
using static Platform.Lua.LuaNative;

namespace Player;

/// <summary>
/// Tells the sample scripts the servers given on the command line, as globals set in every new Lua state before
/// its first module runs: <c>ResourceServer</c> (<c>url</c>, <c>host</c> and <c>listMd5</c>, the MD5 of the
/// unpacked server list that the server publishes beside it) and <c>GameServer</c> (<c>host</c>, <c>port</c>).
/// On a phone a version server tells the scripts these; here the player stands in for it. A global is absent
/// when its option is not given, and <c>listMd5</c> is absent when the server did not publish it.
/// </summary>
public static class ScriptServers
{
    /// <summary>The file beside the packed list that holds the MD5 of the unpacked list.</summary>
    public const string ListMd5File = "server_res_list.md5";

    public static void Install(PlayerOptions options)
    {
        if (options.ResourceServer == null && options.GameServer == null)
            return;
        string? md5 = options.ResourceServer == null ? null : FetchListMd5(options.ResourceServer);
        Action<IntPtr>? register = LuaStack.RegisterBindings;
        LuaStack.RegisterBindings = l =>
        {
            register?.Invoke(l);
            SetGlobals(l, options, md5);
        };
    }

    private static void SetGlobals(IntPtr l, PlayerOptions options, string? md5)
    {
        if (options.ResourceServer != null)
        {
            lua_createtable(l, 0, 3);
            SetText(l, "url", options.ResourceServer);
            SetText(l, "host", new Uri(options.ResourceServer).Host);
            if (md5 != null)
                SetText(l, "listMd5", md5);
            lua_setglobal(l, "ResourceServer");
        }
        if (options.GameServer is (string host, int port))
        {
            lua_createtable(l, 0, 2);
            SetText(l, "host", host);
            lua_pushinteger(l, port);
            lua_setfield(l, -2, "port");
            lua_setglobal(l, "GameServer");
        }
    }

    private static void SetText(IntPtr l, string key, string value)
    {
        lua_pushstring(l, value);
        lua_setfield(l, -2, key);
    }

    /// <summary>The 32 hexadecimal digits of the server's list MD5 file, or null (logged) when it cannot be read.</summary>
    private static string? FetchListMd5(string baseUrl)
    {
        try
        {
            using var http = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            string text = http.GetStringAsync(baseUrl + ListMd5File).GetAwaiter().GetResult().Trim();
            if (text.Length == 32 && text.All(Uri.IsHexDigit))
                return text.ToLowerInvariant();
            Debug.LogError($"the resource server's {ListMd5File} holds no MD5");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Debug.LogError($"the resource server's {ListMd5File} could not be read: {e.Message}");
        }
        return null;
    }
}
