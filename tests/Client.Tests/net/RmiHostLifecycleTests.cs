/*
 * Checks how the Lua host and the RMI manager are tied together: a start puts CRmiManager.Instance
 * in LuaStack.RmiBridge and gives it the new state, and a quit sets that state back to zero. Both
 * tests reset the manager before they begin and again in finally, because these statics outlive a
 * test.
 */
using Client.Tests.Lua;
using RMI;

namespace Client.Tests.Net;

/// <summary>The host plugs in the RMI manager, hands it each new state and tears it down at quit.</summary>
public class RmiHostLifecycleTests
{
    [Fact]
    public void The_host_start_plugs_in_the_manager_each_state_replaces_the_last_and_quit_clears_it()
    {
        CRmiManager.ResetForTests();
        using var host = new LuaHostFixture();
        try
        {
            // Cleared by hand so that the check after the start proves that the start itself set
            // it.
            LuaStack.RmiBridge = null;
            host.StartEmpty();
            Assert.Same(CRmiManager.Instance, LuaStack.RmiBridge);
            Assert.Equal(host.L, CRmiManager.LuaState);

            IntPtr first = host.L;
            host.Start();
            Assert.NotEqual(first, host.L);
            Assert.Equal(host.L, CRmiManager.LuaState);

            host.Host.OnApplicationQuit();
            Assert.Equal(IntPtr.Zero, CRmiManager.LuaState);
            Assert.Empty(LuaHostFixture.Errors());
        }
        finally
        {
            CRmiManager.ResetForTests();
        }
    }

    [Fact]
    public void A_quit_before_the_host_started_creates_the_manager_and_tears_it_down()
    {
        CRmiManager.ResetForTests();
        using var host = new LuaHostFixture();
        try
        {
            LuaStack.RmiBridge = null;
            // No start has run, so the quit has to plug in the manager itself.
            host.Host.OnApplicationQuit();
            Assert.Same(CRmiManager.Instance, LuaStack.RmiBridge);
            Assert.Equal(IntPtr.Zero, CRmiManager.LuaState);
            Assert.Empty(LuaHostFixture.Errors());
        }
        finally
        {
            CRmiManager.ResetForTests();
        }
    }
}
