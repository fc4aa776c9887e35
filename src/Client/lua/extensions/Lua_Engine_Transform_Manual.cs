/*
 * Lets scripts start movement, scale, rotation, path and fade tweens on a transform, or rotate it
 * at once. The tween members pass through Tween, which runs a function that builds the engine
 * tween and then pushes its handle. World and local variants share Move, Turn and Path, and differ
 * only in the local flag. Rotate starts no tween, so it calls LuaManualMember.Call itself and
 * picks an overload by argument count.
 */
using Engine;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// Members added to the script table "Transform" (rectangle transforms too): move, scale, rotate and path tweens,
/// the alpha fade of the object's canvas group, and an immediate <c>Rotate</c>. Tween members take at least the
/// end value and the duration and give the tween handle.
/// </summary>
public static class Lua_Engine_Transform_Manual
{
    private const string Served = "Engine.Transform";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Transform",
        ("DOMove", DOMove),
        ("DOLocalMove", DOLocalMove),
        ("DOScale", DOScale),
        ("DORotate", DORotate),
        ("DOLocalRotate", DOLocalRotate),
        ("DOPath", DOPath),
        ("DOLocalPath", DOLocalPath),
        ("DOAlpha", DOAlpha),
        ("Rotate", Rotate));

    public static int DOMove(IntPtr l) => Move(l, "DOMove", local: false);

    public static int DOLocalMove(IntPtr l) => Move(l, "DOLocalMove", local: true);

    public static int DOScale(IntPtr l) => Tween(l, "DOScale", (l, self) =>
    {
        checkType(l, 2, out Vector3 end);
        checkType(l, 3, out float duration);
        return self.TweenScale(end, duration);
    });

    public static int DORotate(IntPtr l) => Turn(l, "DORotate", local: false);

    public static int DOLocalRotate(IntPtr l) => Turn(l, "DOLocalRotate", local: true);

    public static int DOPath(IntPtr l) => Path(l, "DOPath", local: false);

    public static int DOLocalPath(IntPtr l) => Path(l, "DOLocalPath", local: true);

    /// <summary>DOAlpha(alpha, duration): the fade of the canvas group on the object; none without a group.</summary>
    public static int DOAlpha(IntPtr l) => Tween(l, "DOAlpha", (l, self) =>
    {
        checkType(l, 2, out float alpha);
        checkType(l, 3, out float duration);
        // Thrown while the tween is being built, so Tween never reaches the push and the script
        // gets no handle.
        CanvasGroup group = self.GetComponent<CanvasGroup>()
            ?? throw new LuaException("DOAlpha: " + self.name + " has no canvas group");
        return group.TweenFade(alpha, duration);
    });

    /// <summary>Rotate(euler) / (euler, space) / (axis, angle, space) / (x, y, z, space), at once.</summary>
    public static int Rotate(IntPtr l) => LuaManualMember.Call<Transform>(l, "Rotate", Served, 2, 5, LuaManualMember.Report.XLog, (l, self) =>
    {
        // The count includes the receiver, so Rotate(euler) arrives as 2 and Rotate(x, y, z,
        // space) as 5. Only the count selects the form; the argument types are checked afterwards.
        switch (lua_gettop(l))
        {
            case 2:
                // The sections of a switch share one scope, hence the distinct names e2, e3 and s3
                // to s5.
                checkType(l, 2, out Vector3 e2);
                self.Rotate(e2);
                break;
            case 3:
                checkType(l, 2, out Vector3 e3);
                checkEnum(l, 3, out Space s3);
                self.Rotate(e3, s3);
                break;
            case 4:
                checkType(l, 2, out Vector3 axis);
                checkType(l, 3, out float angle);
                checkEnum(l, 4, out Space s4);
                self.Rotate(axis, angle, s4);
                break;
            // Means exactly five slots, because the call admits 2 to 5 and the cases above take 2,
            // 3 and 4.
            default:
                checkType(l, 2, out float x);
                checkType(l, 3, out float y);
                checkType(l, 4, out float z);
                checkEnum(l, 5, out Space s5);
                self.Rotate(x, y, z, s5);
                break;
        }
        return 1;
    });

    /// <summary>
    /// Reads the end position, the duration and an optional snapping flag in slot 4, then starts a
    /// local or world tween by the flag from DOLocalMove or DOMove.
    /// </summary>
    private static int Move(IntPtr l, string member, bool local) => Tween(l, member, (l, self) =>
    {
        checkType(l, 2, out Vector3 end);
        checkType(l, 3, out float duration);
        bool snapping = false;
        if (lua_gettop(l) >= 4)
            checkType(l, 4, out snapping);
        return local ? self.TweenLocalMove(end, duration, snapping) : self.TweenMove(end, duration, snapping);
    });

    private static int Turn(IntPtr l, string member, bool local) => Tween(l, member, (l, self) =>
    {
        checkType(l, 2, out Vector3 end);
        checkType(l, 3, out float duration);
        // Used when the script names no mode; a fourth argument is read as a string and turned
        // into a mode by StringHelper.
        RotateMode mode = RotateMode.Fast;
        if (lua_gettop(l) >= 4)
        {
            checkType(l, 4, out string name);
            mode = StringHelper.StringToRotateMode(name);
        }
        return local ? self.TweenLocalRotate(end, duration, mode) : self.TweenRotate(end, duration, mode);
    });

    private static int Path(IntPtr l, string member, bool local) => Tween(l, member, (l, self) =>
    {
        // Reading starts at slot 2, just after the receiver. LuaPathArguments supplies the
        // waypoints, duration, path type, mode and resolution, so both path members take the same
        // arguments.
        LuaPathArguments args = LuaPathArguments.Read(l, 2);
        return local
            ? self.TweenLocalPath(args.Waypoints, args.Duration, args.PathType, args.PathMode, args.Resolution)
            : self.TweenPath(args.Waypoints, args.Duration, args.PathType, args.PathMode, args.Resolution);
    });

    /// <summary>
    /// The minimum of 3 covers the receiver and two arguments; there is no upper limit, which
    /// leaves room for optional ones that each make function reads itself. The tween is built
    /// before the push, so an exception in make leaves no handle on the stack.
    /// </summary>
    private static int Tween(IntPtr l, string member, Func<IntPtr, Transform, Tweener> make) =>
        LuaManualMember.Call<Transform>(l, member, Served, 3, int.MaxValue, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            LuaTweenHandle.Push(l, make(l, self));
            return 1;
        });
}
