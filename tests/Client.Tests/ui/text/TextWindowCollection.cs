namespace Client.Tests.UI.Text;

/// <summary>The rich-text window tests share one window.</summary>
[CollectionDefinition(Name)]
public sealed class TextWindowCollection : ICollectionFixture<TextWindowFixture>
{
    public const string Name = "Rich text window";
}
