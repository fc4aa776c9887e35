/*
 * Drives the RMI library from Lua scripts against a loopback GameServer. Each test builds an
 * RmiLuaFixture, runs script text on the shared receivers S, O and ST, and reads the outcome back
 * from Lua globals such as rec. Replies, pushed messages and session events are awaited by running
 * CRmiManager.Instance.Update, through PumpUntil, PumpFor or a loop in the test, so a check placed
 * before a pump sees the state from before delivery. Connect leaves its connect event as the first
 * record, which is why later checks expect two records. The manager is a static instance, so the
 * fixture resets it when built and when disposed.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Platform.Lua;
using RMI;
using Client.Tests.Lua;
using Servers.Game;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Net;

/// <summary>Scripts in a real Lua state talking to the loopback game server through the bridge and the RMI library.</summary>
public class RmiEndToEndTests
{
    [Fact]
    public void A_session_connects_with_its_info_sends_and_receives_bytes_and_hears_the_server_close()
    {
        using var f = new RmiLuaFixture();
        // The four numbers have to be set before Connect, because the server's session is expected
        // to hold them as soon as it is listed.
        f.Run("S:setRmiServerInfo(7, 8, 10000, 0)");
        f.Connect();
        // The client's connect event does not show that the server has listed the session yet, so
        // the test waits before it indexes Sessions[0].
        Assert.True(f.Server.WaitForSessions(1, TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { 7, 8, 10000, 0 }, f.Server.Sessions[0].Info);
        Assert.True(f.Number("S:getSendSize(1)") > 0);
        Assert.True(f.Number("S:getRecvSize(1)") > 0);
        // Session 2 was not created here, and its size reads as 0 instead of raising an error.
        Assert.Equal(0, f.Number("S:getSendSize(2)"));

        // The stack is emptied before the callback: junk left there does not reach the handler or stay.
        lua_pushinteger(f.L, 99);
        lua_pushstring(f.L, "junk");
        f.Server.DropSessions();
        // The prefix 'event,1,2,' is ten characters long: session 1, event kind 2, which is the
        // close. The code after it is left open. Testing #rec first keeps rec[2] from being
        // indexed while it is still nil.
        Assert.True(f.PumpUntil("#rec == 2 and rec[2]:sub(1, 10) == 'event,1,2,'"), string.Join("|", f.Records()));
        Assert.Equal(0, lua_gettop(f.L));
        Assert.EndsWith("," + f.Address, f.Records()[1]);
    }

    [Fact]
    public void A_refused_port_gives_the_connect_error_event_and_a_bad_address_gives_false()
    {
        using var f = new RmiLuaFixture();
        // Port 0 makes the system pick a free port. Stopping the listener then leaves a port
        // number on which nothing listens, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        string url = "127.0.0.1:" + port;

        f.Run($"ok = S:createSession(onEvent, 2, '{url}')");
        // The call returns true even though the connection will fail: a refusal is only known
        // later and arrives as event kind 3 with a non-zero code. A malformed address, further
        // down, returns false at once.
        Assert.Equal("true", f.Text("ok"));
        Assert.True(f.PumpUntil("#rec == 1"), "no event");
        string[] parts = f.Records()[0].Split(',');
        Assert.Equal(new[] { "event", "2", "3" }, parts[..3]);
        Assert.NotEqual("0", parts[3]);
        Assert.Equal(url, parts[4]);

        f.Run("bad = S:createSession(onEvent, 1, 'no address')");
        Assert.Equal("false", f.Text("bad"));
    }

    [Fact]
    public void A_numbered_call_echoes_int_string_long_and_bool_into_the_response_handler_and_frees_both_handles()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        // The order matters: perpareInvoke takes the two handlers, the arguments are then written
        // to ST, and the invoke sends them. The handler must read the values back in the order and
        // with the types in which they were written.
        f.Run("""
            O:perpareInvoke(function()
                log("resp", ST:readInt(), ST:readString(), ST:readLong64(), ST:readBool())
            end, function(c, t) log("exc", c, t) end, 1, 1)
            ST:writeInt(-12)
            ST:writeString("héllo")
            ST:writeLong64(1234567890123)
            ST:writeBool(true)
            O:invokeAsyncInAMIF()
            """);
        // The two handles are the response function and the exception function. Reading the count
        // before any pump is not a race, since the reply is handed to Lua by Update.
        Assert.Equal(2, CRmiManager.HeldCallHandles);
        Assert.True(f.PumpUntil("#rec == 2"), string.Join("|", f.Records()));
        Assert.Equal("resp,-12,héllo,1234567890123,true", f.Records()[1]);
        Assert.Equal(0, CRmiManager.HeldCallHandles);

        // A call by name, prepared from inside a handler, reads its own result.
        f.Run("""
            O:perpareInvoke(function() log("sum", ST:readInt()) end, function(c, t) log("exc", c, t) end, 1, 0)
            ST:writeInt(40) ST:writeInt(2)
            O:invokeAsyncInAMIO(0, 1, "sample", "add")
            """);
        // The server adds the two integers, 40 + 2, and has() compares the whole record, so
        // 'sum,42' cannot match part of a longer line.
        Assert.True(f.PumpUntil("has('sum,42')"), string.Join("|", f.Records()));
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void Every_byte_string_round_trips_through_the_server_unchanged()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        // "\255\1A" (not UTF-8), every byte 0-255 in one string (NULs included), and the empty string.
        f.Run("""
            local all = {}
            for i = 0, 255 do all[#all + 1] = string.char(i) end
            cases = { "\255\1A", table.concat(all), "", "a\0b" }
            got = {}
            for i = 1, #cases do
              O:perpareInvoke(function() got[i] = ST:readString() log("got", i) end, function(c, t) log("exc", c, t) end, 1, 1)
              ST:writeString(cases[i])
              O:invokeAsyncInAMIF()
            end
            """);
        // An empty string counts as true in Lua, so got[3] satisfies the condition once it has
        // arrived, and only a missing reply keeps the loop waiting.
        Assert.True(f.PumpUntil("got[1] and got[2] and got[3] and got[4]"), string.Join("|", f.Records()));
        // Builds a list of the cases that differ, as index and received length. A first case cut
        // to two bytes would read "1:2 ", so a failure names the string that broke.
        Assert.Equal("", f.Text("(function() local s = '' for i = 1, 4 do if got[i] ~= cases[i] then s = s .. i .. ':' .. #got[i] .. ' ' end end return s end)()"));
        Assert.Equal("true", f.Text("tostring(got[1] == cases[1] and got[2] == cases[2] and got[3] == cases[3] and got[4] == cases[4])"));
        // The raw C# literal leaves the escapes to Lua: \255 is byte 255, \1 is byte 1 and ends at
        // the letter, and A is byte 65.
        Assert.Equal("255 1 65", f.Text("table.concat({ string.byte(got[1], 1, -1) }, ' ')"));
        Assert.Equal(256, f.Number("#got[2]"));
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void A_sustained_flood_keeps_every_pump_short_and_memory_flat_and_delivers_every_message_in_order()
    {
        using var f = new RmiLuaFixture();
        // The server numbers its messages from 1, so the handler compares its own count with the
        // number it reads. A lost, repeated or reordered message makes the two differ and raises
        // bad.
        f.Run("n, bad = 0, 0; ZORLuaMessageHandler:registerHandler(function(cmd) n = n + 1; if ST:readInt() ~= n then bad = bad + 1 end end, 7)");
        f.Connect();
        Assert.True(f.Server.WaitForSessions(1, TimeSpan.FromSeconds(5)));
        GameServerSession session = f.Server.Sessions[0];
        string filler = new string('f', 100);

        // The server pushes as fast as the connection takes it, for three seconds.
        int pushed = 0;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        var pusher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested && !session.Closed)
            {
                // pushed is raised only after Push has returned, so it counts the messages handed
                // over and not one that failed on the way.
                int next = pushed + 1;
                session.Push(7, b => { b.WriteInt(next); b.WriteString(filler); });
                pushed = next;
                // Holds the pusher back while more than 256 KiB wait in the session, so that the
                // server's own queue does not grow without limit and spoil the heap measurement,
                // which covers both ends in one process.
                while (session.QueuedBytes > 256 * 1024 && !stop.IsCancellationRequested)
                    Thread.Sleep(1);
            }
        });
        GC.Collect();
        long baseline = GC.GetTotalMemory(true);
        var slowest = TimeSpan.Zero;
        long highest = 0;
        int frames = 0, mostInOnePump = 0;
        while (!pusher.IsCompleted)
        {
            // n is read on both sides of the pump, and the difference is the number of handlers
            // that ran in it. The stopwatch covers Update alone, not these Lua reads.
            double before = f.Number("n");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            CRmiManager.Instance.Update();
            slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
            mostInOnePump = Math.Max(mostInOnePump, (int)(f.Number("n") - before));
            highest = Math.Max(highest, GC.GetTotalMemory(false));
            frames++;
            Thread.Sleep(1);
        }
        // The loop above also ends when the task fails. Wait rethrows such a failure, and after it
        // pushed no longer changes and can be read here.
        pusher.Wait();

        // Every message arrives once the flood ends, in order.
        Assert.True(f.PumpUntil("n == " + pushed, 20000), "delivered " + f.Number("n") + " of " + pushed);
        Assert.Equal(0, f.Number("bad"));
        // Guards the limits below against an idle run: with at most 1,000 messages in a pump, more
        // than 20,000 messages need over twenty pumps.
        Assert.True(pushed > 20000, "the flood pushed only " + pushed + " messages");
        // The pump's budget is a count (1,000 events) and a time: the count holds exactly; the time is checked only
        // against a freeze, since a loaded machine can hold any thread back for a while (the budget is 4 ms).
        Assert.True(mostInOnePump <= 1000, mostInOnePump + " messages in one pump");
        Assert.True(slowest < TimeSpan.FromSeconds(1), "a pump took " + slowest.TotalMilliseconds + " ms");
        Assert.True(highest - baseline < 96L << 20, "the managed heap grew by " + ((highest - baseline) >> 20) + " MB");
        Assert.Empty(LuaHostFixture.Errors());
    }

    /// <summary>
    /// The pushed line has (8 &lt;&lt; 20) − 64 = 8,388,544 characters of two UTF-8 bytes each,
    /// 16,777,088 bytes in all, which is 128 short of 16 MiB and leaves room for the rest of the
    /// frame.
    /// </summary>
    [Fact]
    public void The_sample_chat_cuts_a_16_MiB_relayed_line_to_a_sane_length()
    {
        using var f = new RmiLuaFixture();
        byte[] source = File.ReadAllBytes(Path.Combine(Client.Tests.Core.RepositoryContent.Folder, "lua", "demo", "net.lua"));
        lua_pushlstring(f.L, source);
        lua_setglobal(f.L, "__net");
        // GameServer is set before the chunk runs, with the port of this fixture's server. The
        // script opens its own session, so Connect is not called here.
        f.Run($"GameServer = {{ host = '127.0.0.1', port = {f.Server.Port} }}; assert(loadstring(__net, '=demo.net'))()");
        // The sample reports through the log and not through rec, so the loops below pump by hand
        // and search the log entries in place of PumpUntil.
        bool Logged(string text) => Debug.Entries.Any(e => e.Text.Contains(text));
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!Logged("net: chat message from the server: Desktop Tester: hello") && DateTime.UtcNow < end)
        {
            CRmiManager.Instance.Update();
            Thread.Sleep(2);
        }
        Assert.True(Logged("net: chat message from the server: Desktop Tester: hello"), "the sample did not chat");

        // Nearly 16 MiB (the longest frame) of two-byte characters: cut to 200 characters, never inside one.
        f.Server.PushMessage(GameOperations.ChatCommand, b => b.WriteString(new string('é', (8 << 20) - 64)));
        const string prefix = "net: chat message from the server: ";
        end = DateTime.UtcNow.AddSeconds(10);
        while (!Logged(prefix + "é") && DateTime.UtcNow < end)
        {
            CRmiManager.Instance.Update();
            Thread.Sleep(2);
        }
        string entry = Debug.Entries.Select(e => e.Text).First(t => t.Contains(prefix + "é"));
        // The two checks together fix the length: 200 characters followed by the dots must be
        // there, and a run of 201 must not.
        Assert.Contains(prefix + new string('é', 200) + "...", entry);
        Assert.DoesNotContain(new string('é', 201), entry);
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void A_raised_exception_reaches_its_handler_with_code_and_text_and_readException_gives_the_code()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        f.Run("""
            O:perpareInvoke(function() log("resp") end, function(c, t) log("exc", c, t, ST:readException(0, 0)) end, 1, 0)
            ST:writeInt(7) ST:writeString("boom")
            O:invokeAsyncInAMIO(0, 1, "sample", "fail")
            """);
        Assert.True(f.PumpUntil("#rec == 2"), string.Join("|", f.Records()));
        // The first 7 and the text are the handler's arguments. The last 7 comes from
        // readException, called inside the handler.
        Assert.Equal("exc,7,boom,7", f.Records()[1]);
        Assert.Equal(0, CRmiManager.HeldCallHandles);

        // A call pending when the connection drops gets its exception, and its handles go.
        f.Server.ReplyDelayMs = 2000;
        f.Run("""
            O:perpareInvoke(function() log("late") end, function(c, t) log("lost", c < 0) end, 1, 1)
            ST:writeInt(1)
            O:invokeAsyncInAMIF()
            """);
        // The reply is held for two seconds, so the drop comes first. The handler records only
        // whether the code is negative, which leaves the exact value open.
        f.Server.DropSessions();
        Assert.True(f.PumpUntil("has('lost,true')"), string.Join("|", f.Records()));
        Assert.Equal(0, CRmiManager.HeldCallHandles);
    }

    [Fact]
    public void A_pushed_message_reaches_its_registered_handler_and_an_unregistered_command_is_dropped()
    {
        using var f = new RmiLuaFixture();
        f.Run("ZORLuaMessageHandler:registerHandler(function(cmd) log('msg', cmd, ST:readString()) end, 42)");
        f.Connect();
        Assert.True(f.Server.WaitForSessions(1, TimeSpan.FromSeconds(5)));
        // Command 43 has no handler and is sent ahead of 42, so by the time 42 is recorded a
        // wrongly delivered 43 would normally show as well. The extra 50 ms catches a late one.
        f.Server.PushMessage(43, b => b.WriteString("nobody"));
        f.Server.PushMessage(42, b => b.WriteString("hi"));
        Assert.True(f.PumpUntil("has('msg,42,hi')"), string.Join("|", f.Records()));
        f.PumpFor(50);
        Assert.Equal(2, f.Records().Length);
    }

    [Fact]
    public void An_invoke_error_runs_SessionManager_invokeError_at_the_next_pump_not_during_the_call()
    {
        using var f = new RmiLuaFixture();
        f.Run("O:invokeAsyncInAMIF()");
        // Number runs Lua without calling Update, so a count of 0 shows that the failed invoke did
        // not call the handler on the spot. The later record ends in true because invokeError
        // receives SessionManager as self.
        Assert.Equal(0, f.Number("#rec"));
        Assert.True(f.PumpUntil("has('invokeError,true')"));
    }

    [Fact]
    public void An_oversized_frame_closes_the_session_with_the_close_event()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        Assert.True(f.Server.WaitForSessions(1, TimeSpan.FromSeconds(5)));
        f.Server.SendGarbage(GarbageKind.BadLength);
        Assert.True(f.PumpUntil("#rec == 2 and rec[2]:sub(1, 10) == 'event,1,2,'"), string.Join("|", f.Records()));
    }

    [Fact]
    public void Nothing_arrives_after_teardown_and_the_pending_handles_are_forgotten()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        f.Server.ReplyDelayMs = 100;
        f.Run("""
            O:perpareInvoke(function() log("resp") end, function() log("exc") end, 1, 1)
            O:invokeAsyncInAMIF()
            """);
        CRmiManager.Instance.destroyRmiManager();
        Assert.Equal(IntPtr.Zero, CRmiManager.LuaState);
        Assert.Equal(0, CRmiManager.HeldCallHandles);
        // Pumps for three times the reply delay, so a reply that still got through would have been
        // recorded. The one record left is the connect event.
        f.PumpFor(300);
        Assert.Equal(1, f.Number("#rec"));
    }

    [Fact]
    public void A_restart_with_a_call_pending_calls_nothing_of_the_earlier_state_in_the_new_one()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        f.Server.ReplyDelayMs = 150;
        f.Run("""
            ZORLuaMessageHandler:registerHandler(function() log("old msg") end, 42)
            O:perpareInvoke(function() log("old resp") end, function() log("old exc") end, 1, 1)
            O:invokeAsyncInAMIF()
            """);
        // f.L reads the current LuaStack.state, so the old pointer has to be kept before the host
        // starts again.
        IntPtr old = f.L;

        f.Bindings.Host.Start();
        Assert.NotEqual(old, f.L);
        CRmiManager.Instance.initRmiManager(f.L);
        Assert.Equal(f.L, CRmiManager.LuaState);
        Assert.Equal(0, CRmiManager.HeldCallHandles);
        // rec, log, S, O and ST live inside a Lua state, so the new one needs the prelude again
        // before any check can read #rec.
        f.Run(RmiLuaFixture.Prelude);
        Debug.Clear();
        // The old call's reply was delayed by 150 ms, so 400 ms of pumping covers it. Command 42
        // was registered in the old state only, and its push must leave rec empty too.
        f.PumpFor(400);
        f.Server.PushMessage(42, null);
        f.PumpFor(100);
        Assert.Equal(0, f.Number("#rec"));
        Assert.Empty(LuaHostFixture.Errors());

        // The new state works as the first did.
        f.Connect();
    }
}
