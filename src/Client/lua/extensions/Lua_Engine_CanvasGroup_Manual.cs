using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "CanvasGroup": the alpha fade, which ends itself (without completing) at the
/// first update after the group is destroyed. A destroyed receiver is reported with a blank before the marks.
/// </summary>
public static class Lua_Engine_CanvasGroup_Manual
{
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "CanvasGroup", ("DoAlpha", DoAlpha));

    public static int DoAlpha(IntPtr l) =>
        LuaManualMember.Call<CanvasGroup>(l, "DoAlpha", "Engine.CanvasGroup", 3, 3, LuaManualMember.Report.EngineLogBlank, (l, self) =>
        {
            checkType(l, 2, out float end);
            checkType(l, 3, out float duration);
            TweenerCore<float> tween = self.TweenFade(end, duration);
            tween.OnUpdate(() =>
            {
                if (self == null)
                    tween.Kill();
            });
            LuaTweenHandle.Push(l, tween);
            return 1;
        });
}
