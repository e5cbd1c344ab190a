namespace Kestrane.Assessment.Patterns.StateMachines.Example;

/// <summary>The keys of the example machine's state table.</summary>
public enum CharacterStateExample
{
    Idle = 0,
    Chase = 1,
}
