namespace Orvane.Engine;

/// <summary>A seeded random generator (xoshiro128**) whose state can be saved and restored.</summary>
public sealed class GameRandom
{
    private uint _a,
        _b,
        _c,
        _d;

    public GameRandom(int seed) => Seed(seed);

    /// <summary>The four words of the generator's state, for save and restore.</summary>
    public readonly record struct State(uint A, uint B, uint C, uint D);

    public State CurrentState
    {
        get => new(_a, _b, _c, _d);
        set => (_a, _b, _c, _d) = (value.A, value.B, value.C, value.D);
    }

    public void Seed(int seed)
    {
        // Splitmix spreads a small seed over all four words, which must not all be zero.
        var x = (ulong)(uint)seed;
        _a = Split(ref x);
        _b = Split(ref x);
        _c = Split(ref x);
        _d = Split(ref x);
        if ((_a | _b | _c | _d) == 0)
            _a = 1;
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_b * 5, 7) * 9;
        var t = _b << 9;
        _c ^= _a;
        _d ^= _b;
        _b ^= _c;
        _a ^= _d;
        _c ^= t;
        _d = RotateLeft(_d, 11);
        return result;
    }

    /// <summary>An int in [min, max); equal bounds (or max below min) give min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => NextUInt() * (1.0 / 4294967296.0);

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint Split(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }
}
