namespace Client.Tests.World;

/// <summary>The map's drawing tests share one window.</summary>
[CollectionDefinition(Name)]
public sealed class MapWindowCollection : ICollectionFixture<MapWindowFixture>
{
    public const string Name = "Map window";
}
