/*
 * Names what a suspended routine waits for before it runs on.
 */
namespace Kestrane.Engine.Core;

internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    Seconds,
    Condition,
    Routine,
}
