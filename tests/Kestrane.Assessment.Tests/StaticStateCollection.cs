namespace Kestrane.Assessment.Tests;

/// <summary>Tests that touch process-wide state (the service locator, singletons, log sinks) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
