using Platform.Rmi;

namespace Servers.Game;

/// <summary>A call as the server read it: its header fields and its arguments, ready to be read in the call's mode.</summary>
public sealed record GameCall(uint CallId, ushort Identity, int BackObject, byte Flags, string ObjectName, string Operation, RmiBuffer Arguments)
{
    public bool Marks => (Flags & RmiFrameFlags.Marks) != 0;

    public bool OneWay => (Flags & RmiFrameFlags.OneWay) != 0;

    public bool Numbered => (Flags & RmiFrameFlags.Numbered) != 0;
}
