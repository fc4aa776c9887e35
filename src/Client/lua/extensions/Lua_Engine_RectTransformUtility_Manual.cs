using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "RectTransformUtility": conversions between world, screen and canvas points.
/// None has a receiver; each gives a 2-vector. A missing canvas, object or camera is a failure (logged, no value).
/// </summary>
public static class Lua_Engine_RectTransformUtility_Manual
{
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "RectTransformUtility",
        ("WorldToScreenPointEX", WorldToScreenPointEX),
        ("ScreenToCanvasPos", ScreenToCanvasPos),
        ("WorldToCanvasPos", WorldToCanvasPos),
        ("WorldToRectTransformPos", WorldToRectTransformPos));

    /// <summary>WorldToScreenPointEX(world): the screen point as the UI camera sees it.</summary>
    public static int WorldToScreenPointEX(IntPtr l) => LuaManualMember.CallStatic(l, 2, 2, l =>
    {
        checkType(l, 2, out Vector3 world);
        Camera camera = GlobalObject.Instance.UICamera ?? throw new LuaException("WorldToScreenPointEX: there is no UI camera");
        pushValue(l, RectTransformUtility.WorldToScreenPoint(camera, world));
        return 1;
    });

    /// <summary>ScreenToCanvasPos(canvas, screen): the point in the canvas rectangle's own space.</summary>
    public static int ScreenToCanvasPos(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        Canvas canvas = CanvasArg(l, 2);
        checkType(l, 3, out Vector2 screen);
        pushValue(l, ToLocal(RectOf(canvas.transform), screen, canvas.worldCamera));
        return 1;
    });

    /// <summary>WorldToCanvasPos(canvas, world): the canvas point of a world position seen by the canvas's camera.</summary>
    public static int WorldToCanvasPos(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        Canvas canvas = CanvasArg(l, 2);
        checkType(l, 3, out Vector3 world);
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(canvas.worldCamera, world);
        pushValue(l, ToLocal(RectOf(canvas.transform), screen, canvas.worldCamera));
        return 1;
    });

    /// <summary>WorldToRectTransformPos(target, world, worldCameraObject, uiCameraObject).</summary>
    public static int WorldToRectTransformPos(IntPtr l) => LuaManualMember.CallStatic(l, 5, 5, l =>
    {
        GameObject target = ObjectArg(l, 2);
        checkType(l, 3, out Vector3 world);
        Camera worldCamera = ObjectArg(l, 4).GetComponent<Camera>() ?? throw new LuaException("WorldToRectTransformPos: no world camera");
        Camera uiCamera = ObjectArg(l, 5).GetComponent<Camera>() ?? throw new LuaException("WorldToRectTransformPos: no UI camera");
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(worldCamera, world);
        pushValue(l, ToLocal(RectOf(target.transform), screen, uiCamera));
        return 1;
    });

    private static Vector2 ToLocal(RectTransform rect, Vector2 screen, Camera? camera)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, camera, out Vector2 local);
        return local;
    }

    private static RectTransform RectOf(Transform t) =>
        t as RectTransform ?? throw new LuaException(t.name + " has no rectangle transform");

    private static Canvas CanvasArg(IntPtr l, int p)
    {
        checkType(l, p, out Canvas? canvas);
        return canvas != null ? canvas : throw new LuaException("arg " + p + ": the canvas is missing");
    }

    private static GameObject ObjectArg(IntPtr l, int p)
    {
        checkType(l, p, out GameObject? go);
        return go != null ? go : throw new LuaException("arg " + p + ": the object is missing");
    }
}
