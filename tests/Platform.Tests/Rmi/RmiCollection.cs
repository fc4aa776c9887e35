namespace Platform.Tests.Rmi;

/// <summary>The RMI library is one per process, so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RmiCollection
{
    public const string Name = "Rmi";
}
