namespace Client.Tests.Render;

/// <summary>The skinning window tests share one window.</summary>
[CollectionDefinition(Name)]
public sealed class SkinningWindowCollection : ICollectionFixture<SkinningWindowFixture>
{
    public const string Name = "Skinning window";
}
