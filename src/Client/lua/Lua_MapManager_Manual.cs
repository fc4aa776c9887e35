using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// The script table "MapManager". Every member checks the exact number of values on the stack (receiver included)
/// and does nothing with any other count; the receiver of every member but <c>GetInstance</c> must be the cached
/// map manager. <c>FindPath</c> reads the script's table into a copy, so the table itself is never written, and
/// never lets the path fill more floats than that copy holds, whatever capacity the script passes.
/// </summary>
public static class Lua_MapManager_Manual
{
    private const string Served = "Client.MapManager";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, "MapManager", "");
        addMember(l, "GetInstance", GetInstance);
        addMember(l, "InitMap", InitMap);
        addMember(l, "LoadMap", LoadMap);
        addMember(l, "DestroyMap", DestroyMap);
        addMember(l, "FindPath", FindPath);
        addMember(l, "Raycast", Raycast);
        addMember(l, "GetPathLength", GetPathLength);
        addMember(l, "GetMapPointType", GetMapPointType);
        addMember(l, "SetBlockMapPointType", SetBlockMapPointType);
        addMember(l, "ReplaceMapPointType", ReplaceMapPointType);
        addMember(l, "SetMapColor", SetMapColor);
        addMember(l, "GetMapWidth", GetMapWidth);
        addMember(l, "GetMapHeight", GetMapHeight);
        addMember(l, "GetPlaneWidth", GetPlaneWidth);
        addMember(l, "GetPlaneHeight", GetPlaneHeight);
        addMember(l, "GetPlaneViewWidth", GetPlaneViewWidth);
        addMember(l, "GetPlaneViewHeight", GetPlaneViewHeight);
        addMember(l, "GetMapID", GetMapID);
        closeTable(l);
    }

    /// <summary>GetInstance(): the one value (normally the class table) is not looked at.</summary>
    public static int GetInstance(IntPtr l) => LuaManualMember.CallStatic(l, 1, 1, l =>
    {
        pushValue(l, MapManager.GetInstance(), "MapManager");
        return 1;
    });

    public static int InitMap(IntPtr l) => Member(l, "InitMap", 1, (l, self) =>
    {
        self.InitMap();
        return 1;
    });

    /// <summary>LoadMap(id, posX, posY, fn): a value that is not a function gives a load without progress reports.</summary>
    public static int LoadMap(IntPtr l) => Member(l, "LoadMap", 5, (l, self) =>
    {
        checkType(l, 2, out int mapid);
        checkType(l, 3, out int posX);
        checkType(l, 4, out int posY);
        LuaDelegation.checkDelegate(l, 5, out MapManager.MapLoadCallback callback);
        self.LoadMap(mapid, posX, posY, callback);
        return 1;
    });

    public static int DestroyMap(IntPtr l) => Member(l, "DestroyMap", 1, (l, self) =>
    {
        self.DestroyMap();
        return 1;
    });

    /// <summary>FindPath(start, end, table, capacity): the count of floats the path filled (0 for no path).</summary>
    public static int FindPath(IntPtr l) => Member(l, "FindPath", 5, (l, self) =>
    {
        checkType(l, 2, out Vector3 s);
        checkType(l, 3, out Vector3 e);
        checkArray(l, 4, out float[]? buffer);
        checkType(l, 5, out int capacity);
        pushValue(l, MapScriptQueries.FindPath(self, s, e, buffer, capacity));
        return 1;
    });

    /// <summary>Raycast(start, end): the hit point and a fourth component of 1 when it reached the end, else 0.</summary>
    public static int Raycast(IntPtr l) => Member(l, "Raycast", 3, (l, self) =>
    {
        checkType(l, 2, out Vector3 s);
        checkType(l, 3, out Vector3 e);
        pushValue(l, MapScriptQueries.Raycast(self, s, e));
        return 1;
    });

    public static int GetPathLength(IntPtr l) => Member(l, "GetPathLength", 3, (l, self) =>
    {
        checkType(l, 2, out Vector3 s);
        checkType(l, 3, out Vector3 e);
        pushValue(l, self.GetPathLength(s, e));
        return 1;
    });

    public static int GetMapPointType(IntPtr l) => Member(l, "GetMapPointType", 2, (l, self) =>
    {
        checkType(l, 2, out Vector3 pos);
        pushValue(l, (int)self.GetMapPointType(pos));
        return 1;
    });

    public static int SetBlockMapPointType(IntPtr l) => Member(l, "SetBlockMapPointType", 4, (l, self) =>
    {
        checkType(l, 2, out Vector3 pos);
        checkType(l, 3, out int oldType);
        checkType(l, 4, out int newType);
        self.SetBlockMapPointType(pos, oldType, newType);
        return 1;
    });

    public static int ReplaceMapPointType(IntPtr l) => Member(l, "ReplaceMapPointType", 3, (l, self) =>
    {
        checkType(l, 2, out int oldType);
        checkType(l, 3, out int newType);
        self.ReplaceMapPointType(oldType, newType);
        return 1;
    });

    public static int SetMapColor(IntPtr l) => Member(l, "SetMapColor", 2, (l, self) =>
    {
        checkType(l, 2, out Color color);
        self.SetMapColor(color);
        return 1;
    });

    public static int GetMapWidth(IntPtr l) => Getter(l, "GetMapWidth", m => m.MapWidth());

    public static int GetMapHeight(IntPtr l) => Getter(l, "GetMapHeight", m => m.MapHeight());

    public static int GetPlaneWidth(IntPtr l) => Getter(l, "GetPlaneWidth", m => m.PlaneWidth());

    public static int GetPlaneHeight(IntPtr l) => Getter(l, "GetPlaneHeight", m => m.PlaneHeight());

    public static int GetPlaneViewWidth(IntPtr l) => Getter(l, "GetPlaneViewWidth", m => m.PlaneViewWidth());

    public static int GetPlaneViewHeight(IntPtr l) => Getter(l, "GetPlaneViewHeight", m => m.PlaneViewHeight());

    public static int GetMapID(IntPtr l) => Member(l, "GetMapID", 1, (l, self) =>
    {
        pushValue(l, self.MapID());
        return 1;
    });

    private static int Getter(IntPtr l, string member, Func<MapManager, float> read) => Member(l, member, 1, (l, self) =>
    {
        pushValue(l, read(self));
        return 1;
    });

    private static int Member(IntPtr l, string member, int slots, Func<IntPtr, MapManager, int> body) =>
        LuaManualMember.Call(l, member, Served, slots, slots, LuaManualMember.Report.EngineLog, body);
}
