namespace Orvane.DevServer;

/// <summary>
/// Lets a few warnings of one kind through in each minute, and counts the rest: a client sending garbage in a loop
/// fills no disk with the same line, and the count of what was held back is told when the next minute begins.
/// </summary>
public sealed class WarningGate(int perMinute = 10, Func<long>? clock = null)
{
    private readonly Lock _lock = new();
    private readonly Func<long> _clock = clock ?? (() => Environment.TickCount64);
    private long _windowStart = long.MinValue;
    private int _passed;
    private int _held;

    /// <summary>
    /// True when this warning may be written; <paramref name="heldBefore"/> is how many were held back in the minute
    /// before, to be told once, with the first warning of a new minute.
    /// </summary>
    public bool Pass(out int heldBefore)
    {
        lock (_lock)
        {
            heldBefore = 0;
            var now = _clock();
            if (_windowStart == long.MinValue || now - _windowStart >= 60_000)
            {
                heldBefore = _held;
                _windowStart = now;
                _passed = 0;
                _held = 0;
            }
            if (_passed < perMinute)
            {
                _passed++;
                return true;
            }
            _held++;
            return false;
        }
    }
}
