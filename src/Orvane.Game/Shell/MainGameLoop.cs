/*
 * Adds just a readiness log to the base loop; PlayState ticks it only once IsReady() returns true.
 */
using Orvane.Core;

namespace Orvane.Game.Shell;

/// <summary>The normal game's loop.</summary>
public sealed class MainGameLoop : MainGameLoopBase
{
    protected override void OnTick() { }

    protected override void OnReady(IFactory factory) => _log.Info("Game ready");

    protected override void OnDispose() { }
}
