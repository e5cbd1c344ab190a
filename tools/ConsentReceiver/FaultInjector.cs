namespace Kestrane.ConsentReceiver;

/// <summary>
/// Faults the consent endpoint plays on request, so clients' retry paths can be tested against a real peer:
/// a delay before every answer, failing the next N requests with a status, dropping the next N connections.
/// A request that is dropped is not also failed. Safe from concurrent requests.
/// </summary>
public sealed class FaultInjector
{
    private readonly object _gate = new();
    private int _failCount;
    private int _failStatus = StatusCodes.Status503ServiceUnavailable;
    private int _dropCount;
    private int _delayMilliseconds;

    public int DelayMilliseconds
    {
        get => Volatile.Read(ref _delayMilliseconds);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Volatile.Write(ref _delayMilliseconds, value);
        }
    }

    public void FailNext(int count, int status)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(status, 400);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(status, 599);
        lock (_gate)
        {
            _failCount = count;
            _failStatus = status;
        }
    }

    public void DropNext(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_gate)
        {
            _dropCount = count;
        }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _failCount = 0;
            _dropCount = 0;
            _failStatus = StatusCodes.Status503ServiceUnavailable;
        }

        DelayMilliseconds = 0;
    }

    public FaultState Snapshot()
    {
        lock (_gate)
        {
            return new FaultState(_failCount, _failStatus, _dropCount, DelayMilliseconds);
        }
    }

    /// <summary>Takes the fault for one incoming request: drop, fail with a status, or none (0).</summary>
    internal (bool Drop, int FailStatus) TakeNext()
    {
        lock (_gate)
        {
            if (_dropCount > 0)
            {
                _dropCount--;
                return (true, 0);
            }

            if (_failCount > 0)
            {
                _failCount--;
                return (false, _failStatus);
            }

            return (false, 0);
        }
    }
}
