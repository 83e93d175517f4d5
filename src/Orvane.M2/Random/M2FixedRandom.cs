using Orvane.Core;
using Orvane.Engine;

namespace Orvane.M2;

/// <summary>A draw source in which draw n after seeding with s depends only on s + n, so stored seeds replay.</summary>
public class M2FixedRandom : IM2Random
{
    private readonly int _initialRandomSeed;
    private int _currentRandomSeed;
    private readonly Stack<GameRandom.State> _savedGlobal = new();

    public M2FixedRandom(int seed)
    {
        _initialRandomSeed = seed;
        _currentRandomSeed = seed;
    }

    public int InitialSeed => _initialRandomSeed;

    public void SetRandomSeed(int seed) => _currentRandomSeed = seed;

    public int GetRandomSeed() => _currentRandomSeed;

    public int GetRandomRange(int min, int max)
    {
        var value = Draw(_currentRandomSeed, min, max);
        _currentRandomSeed = unchecked(_currentRandomSeed + 1);
        return value;
    }

    /// <summary>
    /// Starts a run of draws taken straight from the engine's generator: its state is kept aside and it is seeded with
    /// this source's seed, so the run replays like any other draw of the board.
    /// </summary>
    public void PushGlobalState()
    {
        var global = EngineRandom.Generator;
        _savedGlobal.Push(global.CurrentState);
        global.Seed(_currentRandomSeed);
    }

    /// <summary>Ends such a run: the seed moves on by one and the engine's generator is as it was before.</summary>
    public void PopGlobalState()
    {
        _currentRandomSeed = unchecked(_currentRandomSeed + 1);
        if (_savedGlobal.TryPop(out var saved))
            EngineRandom.Generator.CurrentState = saved;
    }

    /// <summary>The first value in [min, max) of a generator seeded with seed; stored bag seeds depend on it never changing.</summary>
    public static int Draw(int seed, int min, int max)
    {
        if (max <= min)
            return min;
        var z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(z % span));
    }
}
