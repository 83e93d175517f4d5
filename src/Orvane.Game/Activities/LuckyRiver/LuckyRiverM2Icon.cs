/*
 * Mirrors the running river's values into bindable properties of its own, so the icon can be bound
 * even when no river was injected. OnStarted copies the values once and subscribes to the part's
 * score updates. Each update then copies them again and plays the sound and the button's hit,
 * until OnDestroyed unsubscribes.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The river's icon beside the board: the current milestone's reward, the token bar and the time left.</summary>
public sealed class LuckyRiverM2Icon : ModelBehaviour<LuckyRiverM2Icon>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityLuckyRiver? _part = null;

    [InjectOptional, NotCopied]
    private Sounds.ISoundProvider? _sound = null;

    public Property<string> CurRewardIcon { get; } = new() { Value = "" };
    public Property<float> Progress { get; } = new();
    public Property<int> CurrentTokens { get; } = new();
    public Property<int> UnlockPrice { get; } = new();

    /// <summary>
    /// Hands out the part's own property, not a copy, so Copy has no need to refresh it; without a
    /// part it falls back to a property left at 0.
    /// </summary>
    public Property<long> Lifetime => _part?.Lifetime ?? _none;

    private readonly Property<long> _none = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    [BindableMethod]
    public void Action_ClickMainScreen() => _part?.Action_ClickMainScreen();

    protected override void OnStarted()
    {
        if (_part is not null)
        {
            UIExtensions.SetCompetedTimerText(Node, _part.CompletedEventTimerText.Value);
            Copy();
            _part.OnUpdateScore += OnUpdateScore;
        }
        // Runs with or without a part, after the first copy, so bindings start from filled values
        // or from the empty defaults.
        SetViewModel(this, false);
    }

    protected override void OnDestroyed()
    {
        if (_part is not null)
            _part.OnUpdateScore -= OnUpdateScore;
        base.OnDestroyed();
    }

    /// <summary>
    /// Callers must have checked that the part is not null.
    /// </summary>
    private void Copy()
    {
        CurRewardIcon.Value = _part!.CurRewardIcon.Value;
        Progress.Value = _part.Progress.Value;
        CurrentTokens.Value = _part.CurrentTokens.Value;
        UnlockPrice.Value = _part.UnlockPrice.Value;
    }

    private void OnUpdateScore()
    {
        if (_part is null || IsDestroyed)
            return;
        Copy();
        if (_part.Proto.special_fly_item_collect_sfx.Length > 0)
            _sound?.PlayOnceAt(_part.Proto.special_fly_item_collect_sfx, Vector3.Zero);
        // Only an active animator is hit; with none, nothing plays.
        Node.GetComponentsInChildren<ButtonAnimator>(includeInactive: false).FirstOrDefault()?.PlayHit();
    }
}
