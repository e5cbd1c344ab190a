namespace Kestrane.Assessment.Debug;

/// <summary>The modules that have a log switch on <see cref="DebugSettings"/>; each switch carries the module's name.</summary>
public enum DebugModule
{
    CI = 0,
    DebugUtilities = 1,
    FlowManager = 2,
    StateMachine = 3,
    SceneManager = 4,
    Input = 5,
    Flow = 6,
    Save = 7,
    Interactions = 8,
}
