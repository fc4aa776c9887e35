namespace Platform.Tests.Java;

/// <summary>The engine's frame loop, log and Java bridge are process-wide, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class JavaCollection
{
    public const string Name = "Java";
}
