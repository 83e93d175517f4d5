namespace Orvane.Game.Orders;

/// <summary>A small well-mixing generator, so that an order drawn from a saved seed is drawn the same way again.</summary>
public sealed class SeededDraw(ulong seed)
{
    private ulong _state = seed;

    public int Below(int bound)
    {
        if (bound <= 1)
            return 0;
        _state += 0x9E3779B97F4A7C15UL;
        var z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)bound);
    }
}
