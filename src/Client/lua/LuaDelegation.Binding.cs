using System.Runtime.InteropServices;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

public partial class LuaDelegation
{
    /// <summary>
    /// The record behind one callback: the state the adapter ran on and the Lua function. A callback always pushes
    /// and calls on the host's current main state, never on a coroutine's stack, and does nothing but log a warning once the
    /// state that made it is gone (after a restart the old handle names nothing in the new state). Afterwards the stack
    /// is emptied when no Lua call is running; inside a running call (a callback fired from within a binding
    /// member) it is put back to the height it had, so that member's own values stay in place.
    /// A callback whose state is gone is retired the first time it is refused: one warning, then it lets its function
    /// go and every later call is refused silently. <see cref="Refusals"/> counts refusals, so that a caller that
    /// keeps callbacks (the scheduler) can tell that one was refused and drop it.
    /// </summary>
    public sealed unsafe partial class Binding
    {
        public readonly IntPtr l;
        public LuaDelegate? ld;
        private bool m_retired;

        /// <summary>How many calls of callbacks were refused so far (main thread).</summary>
        public static int Refusals { get; private set; }

        /// <summary>Whether the callback can no longer be called: retired, or its state is gone.</summary>
        public bool IsStale => m_retired || ld == null || !ld.IsCurrent || LuaStack.state == IntPtr.Zero;

        public Binding(IntPtr l)
        {
            this.l = l;
        }

        /// <summary>The state to push <paramref name="count"/> arguments on, and its height; 0 when the function can no longer be called.</summary>
        public IntPtr Begin(int count, out int top)
        {
            LuaDelegate? d = ld;
            IntPtr L = LuaStack.state;
            if (m_retired || d == null || L == IntPtr.Zero || !d.IsCurrent)
            {
                // The state that made the callback was closed or replaced (a restart): its function handle would
                // name nothing, or another function, in the state that runs now. The arguments are not logged.
                Refusals++;
                if (!m_retired)
                {
                    m_retired = true;
                    ld = null;
                    XLog.LogWarning("A script callback was dropped: the Lua state that made it is gone");
                }
                top = 0;
                return IntPtr.Zero;
            }
            top = lua_gettop(L);
            lua_checkstack(L, count + 4);
            return L;
        }

        /// <summary>Calls the function with the <paramref name="count"/> pushed values and puts the stack back.</summary>
        public void End(int count, int top)
        {
            IntPtr L = LuaStack.state;
            ld?.pcall(count, 0);
            lua_settop(L, InCall(L) ? top : 0);
        }

        /// <summary>Whether a function is running on the state (a binding member called from Lua is on the stack).</summary>
        private static bool InCall(IntPtr L)
        {
            byte* ar = stackalloc byte[512];
            return lua_getstack(L, 0, ar) != 0;
        }

        [LibraryImport(LuaNative.LibraryName)]
        private static partial int lua_getstack(IntPtr L, int level, byte* ar);
    }
}
