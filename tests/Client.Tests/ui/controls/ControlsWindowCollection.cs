namespace Client.Tests.UI.Controls;

/// <summary>The controls' pixel tests share one window.</summary>
[CollectionDefinition(Name)]
public sealed class ControlsWindowCollection : ICollectionFixture<ControlsWindowFixture>
{
    public const string Name = "controls window";
}
