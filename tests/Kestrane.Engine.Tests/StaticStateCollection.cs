namespace Kestrane.Engine.Tests;

/// <summary>Tests that touch process-wide state (the service locator, log sinks) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
