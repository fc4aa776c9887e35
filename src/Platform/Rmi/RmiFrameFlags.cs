namespace Platform.Rmi;

/// <summary>Bits of the flags byte of Hello, Call, Reply, Exception and Message frames.</summary>
public static class RmiFrameFlags
{
    /// <summary>The payload's values carry marks.</summary>
    public const byte Marks = 0x01;

    /// <summary>Call: no reply is wanted.</summary>
    public const byte OneWay = 0x02;

    /// <summary>Call: addressed by its call identity number alone (the numbered form); object and operation are empty.</summary>
    public const byte Numbered = 0x04;
}
