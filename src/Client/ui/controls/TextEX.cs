using Engine;

namespace Client;

/// <summary>A text graphic of its own type, so that text effects can pick out the texts meant for them.</summary>
public class TextEX : Text
{
}
