namespace Client.Tests;

/// <summary>Every drawing test of this assembly runs in this one collection, over the one window.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
