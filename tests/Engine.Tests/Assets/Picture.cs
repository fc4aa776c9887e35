using Engine;

namespace Engine.Tests.Assets;

/// <summary>An asset class of a type the engine does not know, for the type registry tests.</summary>
internal sealed class Picture : Object
{
    public int Width;
}
