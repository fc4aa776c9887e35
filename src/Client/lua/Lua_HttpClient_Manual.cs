using static Client.LuaObject;

namespace Client;

/// <summary>
/// The script table "HttpClient" (base: the script-component base). Every member checks the exact number of values
/// on the stack, receiver included, and does nothing with any other count. The request members push nothing and
/// report the topmost value already there (their callback argument); a destroyed receiver is reported as
/// "Can't find HttpClient!!!" on the engine's error log.
/// </summary>
public static class Lua_HttpClient_Manual
{
    private const string Served = "HttpClient";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, "HttpClient", "ScriptBehaviour");
        addMember(l, "GetInstance", GetInstance);
        addMember(l, "Get", Get);
        addMember(l, "Post", Post);
        addMember(l, "PostJson", PostJson);
        addMember(l, "PutBase64", PutBase64);
        addMember(l, "UploadFile", UploadFile);
        addMember(l, "DownloadFile", DownloadFile);
        addMember(l, "GetIpByDomainName", GetIpByDomainName);
        closeTable(l);
    }

    /// <summary>GetInstance(): called on the class table with a colon.</summary>
    public static int GetInstance(IntPtr l) => LuaManualMember.CallStatic(l, 1, 1, l =>
    {
        pushValue(l, HttpClient.Instance);
        return 1;
    });

    /// <summary>Get(url, needUnZip, timeout, fn).</summary>
    public static int Get(IntPtr l) => Member(l, "Get", 5, (l, self) =>
    {
        checkType(l, 2, out string url);
        checkType(l, 3, out bool needUnZip);
        checkType(l, 4, out float timeout);
        LuaDelegation.checkDelegate(l, 5, out HttpCallback callback);
        self.Get(url, needUnZip, timeout, callback);
        return 1;
    });

    /// <summary>Post(url, {"key=value", ...}, needUnZip, timeout, fn).</summary>
    public static int Post(IntPtr l) => Member(l, "Post", 6, (l, self) =>
    {
        checkType(l, 2, out string url);
        checkArray(l, 3, out string[]? data);
        checkType(l, 4, out bool needUnZip);
        checkType(l, 5, out float timeout);
        LuaDelegation.checkDelegate(l, 6, out HttpCallback callback);
        self.Post(url, data, needUnZip, timeout, callback);
        return 1;
    });

    public static int PostJson(IntPtr l) => TextRequest(l, "PostJson", (self, a, b, z, t, fn) => self.PostJson(a, b, z, t, fn));

    public static int PutBase64(IntPtr l) => TextRequest(l, "PutBase64", (self, a, b, z, t, fn) => self.PutBase64(a, b, z, t, fn));

    public static int UploadFile(IntPtr l) => TextRequest(l, "UploadFile", (self, a, b, z, t, fn) => self.UploadFile(a, b, z, t, fn));

    public static int DownloadFile(IntPtr l) => TextRequest(l, "DownloadFile", (self, a, b, z, t, fn) => self.DownloadFile(a, b, z, t, fn));

    /// <summary>GetIpByDomainName(name): the address text; a failed lookup is logged and gives no value.</summary>
    public static int GetIpByDomainName(IntPtr l) => Member(l, "GetIpByDomainName", 2, (l, self) =>
    {
        checkType(l, 2, out string name);
        string? address = self.GetIpByDomainName(name);
        if (address == null)
            return 0;
        pushValue(l, address);
        return 1;
    });

    /// <summary>A member of the form (url, text, needUnZip, timeout, fn).</summary>
    private static int TextRequest(IntPtr l, string member, Action<HttpClient, string, string, bool, float, HttpCallback> call) =>
        Member(l, member, 6, (l, self) =>
        {
            checkType(l, 2, out string url);
            checkType(l, 3, out string text);
            checkType(l, 4, out bool needUnZip);
            checkType(l, 5, out float timeout);
            LuaDelegation.checkDelegate(l, 6, out HttpCallback callback);
            call(self, url, text, needUnZip, timeout, callback);
            return 1;
        });

    private static int Member(IntPtr l, string member, int slots, Func<IntPtr, HttpClient, int> body) =>
        LuaManualMember.Call(l, member, Served, slots, slots, LuaManualMember.Report.EngineLog, body);
}
