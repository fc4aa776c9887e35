namespace Platform.Rmi;

/// <summary>The one-byte marks that precede each value of a marked stream, one per kind of value.</summary>
public static class RmiMark
{
    public const byte Size = (byte)'S';
    public const byte Byte = (byte)'b';
    public const byte Bool = (byte)'z';
    public const byte Short = (byte)'h';
    public const byte Int = (byte)'i';
    public const byte Long64 = (byte)'l';
    public const byte Float = (byte)'f';
    public const byte Double = (byte)'d';
    public const byte String = (byte)'s';
    public const byte Date = (byte)'t';
    public const byte Exception = (byte)'e';
}
