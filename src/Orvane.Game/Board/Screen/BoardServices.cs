using System.Numerics;
using Orvane.Engine;
using Orvane.M2;

namespace Orvane.Game.Board.Screen;

/// <summary>The board's draws from the engine's seeded generator, so a seeded game replays the same board.</summary>
public sealed class M2EngineRandom(GameRandom random) : IM2Random
{
    private int _seed;

    public void SetRandomSeed(int seed)
    {
        _seed = seed;
        random.Seed(seed);
    }

    public int GetRandomSeed() => _seed;

    public int GetRandomRange(int min, int max) => random.Range(min, max);
}

/// <summary>The board's camera is the world's one camera.</summary>
public sealed class M2WorldCamera(Camera camera) : IM2Camera
{
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var world = camera.ScreenToWorld(new Vector2(screenPoint.X, screenPoint.Y));
        return new Vector3(world, 0);
    }
}
