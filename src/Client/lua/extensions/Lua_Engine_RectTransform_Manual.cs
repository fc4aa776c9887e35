/*
 * Adds a pivot change and two tweens to rectangle transforms. The pivot member works at once,
 * while the tween members start an engine tween and push its handle for the script. Their minimum
 * of 3 counts the receiver, the end value and the duration, and a fourth argument may turn
 * snapping on.
 */
using Engine;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>Members added to the script table "RectTransform": a pivot change that keeps the rectangle in place, and two tweens.</summary>
public static class Lua_Engine_RectTransform_Manual
{
    private const string Served = "Engine.RectTransform";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "RectTransform",
        ("SetPivotWthoutChangingPosition", SetPivotWthoutChangingPosition),
        ("DOAnchorPos3D", DOAnchorPos3D),
        ("DOSizeDelta", DOSizeDelta));

    /// <summary>Moves the pivot and shifts the local position by the pivot's travel over the scaled rectangle.</summary>
    public static int SetPivotWthoutChangingPosition(IntPtr l) =>
        LuaManualMember.Call<RectTransform>(l, "SetPivotWthoutChangingPosition", Served, 2, 2, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out Vector2 pivot);
            Vector3 s = self.localScale;
            Rect r = self.rect;
            // Old pivot minus new, so it must be taken before the pivot is assigned below;
            // afterwards it would be zero.
            Vector2 d = self.pivot - pivot;
            // For a 200 by 100 rectangle at scale 1, going from pivot (0.5, 0.5) to (0, 1) gives d
            // = (0.5, -0.5) and an offset of (100, -50, 0); subtracting it moves the local
            // position by (-100, +50).
            var offset = new Vector3(d.x * r.width * s.x, d.y * r.height * s.y, 0f);
            self.pivot = pivot;
            self.localPosition -= offset;
            return 1;
        });

    public static int DOAnchorPos3D(IntPtr l) =>
        LuaManualMember.Call<RectTransform>(l, "DOAnchorPos3D", Served, 3, int.MaxValue, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out Vector3 end);
            checkType(l, 3, out float duration);
            bool snapping = false;
            if (lua_gettop(l) >= 4)
                checkType(l, 4, out snapping);
            LuaTweenHandle.Push(l, self.TweenAnchorPos3D(end, duration, snapping));
            return 1;
        });

    public static int DOSizeDelta(IntPtr l) =>
        LuaManualMember.Call<RectTransform>(l, "DOSizeDelta", Served, 3, int.MaxValue, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out Vector2 end);
            checkType(l, 3, out float duration);
            bool snapping = false;
            // Counts stack slots, receiver included, so snapping is read only when the script
            // passes it and is otherwise false.
            if (lua_gettop(l) >= 4)
                checkType(l, 4, out snapping);
            LuaTweenHandle.Push(l, self.TweenSizeDelta(end, duration, snapping));
            return 1;
        });
}
