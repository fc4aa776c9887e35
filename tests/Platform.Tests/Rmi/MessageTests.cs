/*
 * Checks how messages from the server reach the handlers registered for their command numbers. A
 * test opens a session through the harness, registers handlers, has the server push messages and
 * pumps until the recorder holds the callbacks. Payloads are read by actions attached with
 * OnCallback, because the stream holds a message's data while its callback runs.
 */
using System.Runtime.InteropServices;
using Platform.Rmi;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public class MessageTests
{
    [Fact]
    public void PushedMessage_ReachesTheHandlerOfItsCommand_WithItsPayloadInTheStream()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, 1001);
        string? text = null;
        h.OnCallback(MessageHandler, _ => text = Marshal.PtrToStringUTF8(Mistrabel.serialize_stream_readstring()));

        // The sample object's push operation takes a command number and a text, and sends the text
        // back as a message of that command.
        h.Call("push", () =>
        {
            Mistrabel.serialize_stream_writeint(1001);
            Mistrabel.serialize_stream_writestring("世界 boss appears");
        });
        var message = h.WaitFor(r => r.Kind == RmiCallbackKind.Message, "message");

        Assert.Equal((MessageHandler, 1001), (message.Handler, message.Code));
        Assert.Equal("世界 boss appears", text);
        // Skipping the first record passes over the connect event. The reply to the push call must
        // come before the message that the call caused.
        var order = h.Records.Skip(1).Select(r => r.Kind).ToList();
        Assert.Equal(new[] { RmiCallbackKind.Response, RmiCallbackKind.Message }, order);
    }

    [Fact]
    public void ServerInitiatedMessages_InMarkedMode_AreReadWithMarks()
    {
        using var h = new RmiHarness();
        Mistrabel.serialize_stream_setusebitmark(1);
        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, 7);
        var values = new List<int>();
        h.OnCallback(MessageHandler, _ =>
        {
            // Two reads in a row show that the first one leaves the stream exactly at the start of
            // the second integer.
            values.Add(Mistrabel.serialize_stream_readint());
            values.Add(Mistrabel.serialize_stream_readint());
        });

        h.Server!.PushMessage(7, m => { m.WriteInt(11); m.WriteInt(12); });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Message, "message");
        Assert.Equal(new[] { 11, 12 }, values);
    }

    [Fact]
    public void Messages_WithoutAHandler_AreDropped_AndHandlerZeroUnregisters_AndALaterRegistrationReplaces()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, 1);
        Mistrabel.message_register_handler(MessageHandler + 1, 1);
        Mistrabel.message_register_handler(MessageHandler + 2, 2);
        Mistrabel.message_register_handler(0, 2);

        // The one message that still has a handler goes last, so once it arrives the two before it
        // have already been through the pump.
        h.Server!.PushMessage(2, null);
        h.Server.PushMessage(3, null);
        h.Server.PushMessage(1, null);
        var message = h.WaitFor(r => r.Kind == RmiCallbackKind.Message, "message 1");
        h.PumpFor(50);

        Assert.Equal((MessageHandler + 1, 1), (message.Handler, message.Code));
        Assert.Single(h.Records, r => r.Kind == RmiCallbackKind.Message);
        Assert.Contains(h.Log, line => line.Contains("message 2 has no handler"));
        Assert.Contains(h.Log, line => line.Contains("message 3 has no handler"));
    }

    [Fact]
    public void MessageHandlers_ServeEverySession()
    {
        using var h = new RmiHarness();
        h.Connect(1, SessionHandler);
        h.Connect(2, SessionHandler + 1);
        Mistrabel.message_register_handler(MessageHandler, 5);
        // One push goes to both sessions. Handlers are registered by command and not by session,
        // so the single registration must fire twice.
        h.Server!.PushMessage(5, null);
        h.PumpUntil(() => h.Records.Count(r => r.Kind == RmiCallbackKind.Message) == 2, "one message from each session");
    }
}
