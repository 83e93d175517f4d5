namespace Orvane.Core;

/// <summary>A thread-safe source of increasing 32-bit ids that never hands out an id it was told about.</summary>
public sealed class AutoIdFactory
{
    public static readonly AutoIdFactory Shared = new();

    private int _currentID;

    public uint NextId() => (uint)Interlocked.Increment(ref _currentID);

    public void Recognize(uint exisingID)
    {
        while (true)
        {
            var current = Volatile.Read(ref _currentID);
            if ((uint)current >= exisingID)
                return;
            if (Interlocked.CompareExchange(ref _currentID, (int)exisingID, current) == current)
                return;
        }
    }
}
