namespace Kestrane.Desktop.Tests.App;

/// <summary>Whole-app runs share process-wide services and the record, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "Whole app";
}
