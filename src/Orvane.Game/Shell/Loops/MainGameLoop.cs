/*
 * Adds a level-up subscription to the start-up and tick inherited from MainGameLoopBase, held from
 * OnReady until OnDispose.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Levels;
using Orvane.Schema;

namespace Orvane.Game.Shell.Loops;

/// <summary>The normal game's loop: once ready, it counts every new level in the session and reports it.</summary>
public sealed class MainGameLoop : MainGameLoopBase
{
    private XpLevel? _xpLevel;

    protected override void OnTick() { }

    protected override void OnReady(IFactory factory)
    {
        _log.Info("Game ready");
        _xpLevel = factory.Get<XpLevel>();
        _xpLevel.OnNewLevel += OnNewLevel;
    }

    /// <summary>
    /// The base's Dispose also calls this when the start-up stopped before OnReady, so the field
    /// can still be null and there is nothing to detach.
    /// </summary>
    protected override void OnDispose()
    {
        if (_xpLevel is not null)
            _xpLevel.OnNewLevel -= OnNewLevel;
    }

    private void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewards)
    {
        if (_factory is not { } factory)
            return;
        // With no session manager bound the count is skipped, yet the level event below is still
        // fired.
        factory.Find<Sessions.IGameSessionManager>()?.IncreaseCompletedLevelsCount();
        var analytic = factory.Get<Analytic>();
        var e = analytic.New<XpLevelFlow>();
        e.lvl_num = level;
        analytic.Fire(e);
    }
}
