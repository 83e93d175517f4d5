using Orvane.Engine;

namespace Orvane.Core;

/// <summary>The engine's global random generator, the running world's.</summary>
public static class EngineRandom
{
    public static GameRandom Generator =>
        World.Current?.Random ?? throw new InvalidOperationException("There is no running world to draw from");
}
