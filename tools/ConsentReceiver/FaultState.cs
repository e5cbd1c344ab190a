namespace Kestrane.ConsentReceiver;

/// <summary>The faults still pending, as the admin endpoint reports them.</summary>
public sealed record FaultState(int FailNext, int FailStatus, int DropNext, int DelayMilliseconds);
