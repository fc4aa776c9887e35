namespace Client.Tests.UI;

/// <summary>The window tests of this assembly share one window.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Client window";
}
