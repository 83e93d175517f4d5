using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>
/// The season beside the board: its wheel with the bar and the badge; the stars of delivered orders fly into it, and
/// a tap opens the season's track.
/// </summary>
public sealed class SeasonPassM2Widget : ModelHolder<ActivitySeasonPass>, IInjectionTarget, IEventFlyTarget
{
    public EnumActivityType ActivityType => EnumActivityType.SEASON_PASS;

    // While a season runs and the player has not turned it down, every delivered order sends it a star.
    public bool Awaits =>
        !IsDestroyed
        && Model is { IsRejected: false, Activity: { State: EnumActivityState.ACTIVE } season }
        && season.IsRunning();

    public const string ResourceVfx = "vfx/resource_vfx_sp";

    [InjectOptional, NotCopied]
    private VfxManager? _vfxManager = null;

    [InjectOptional, NotCopied]
    private ActivitySeasonPass? _part = null;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        if (_part is not null && !_part.IsRejected)
            SetViewModel(_part, false);
    }

    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        if (value is ActivitySeasonPass part)
            UIKit.Widgets.UIExtensions.SetCompetedTimerText(Node, part.CompletedTimerText);
    }

    [BindableMethod]
    public void OpenMainScreen() => Model?.OpenMainScreen();

    /// <summary>Flies one season star from a world position into the widget; nobody waits for it.</summary>
    public void PlayVfx(Vector3 fromPosition) => PlayVfxAsync(fromPosition).Forget();

    private async Task PlayVfxAsync(Vector3 fromPosition)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var (_, instance) = await Assets
            .RequestAsync(ResourceVfx, new Assets.Params(true, Node, true, true, true), cts)
            .SuppressCancellation();
        if (instance is null)
            return;
        if (cts.IsCancellationRequested)
        {
            Assets.Destroy(instance);
            return;
        }
        instance.GetComponent<SeasonPassResourceVfx>()?.SetBoostVisual(Model?.HasTokenBoost.Value == true);
        if (cts.IsCancellationRequested || IsDestroyed || instance.GetComponent<RewardVFXItem>() is not { } flight)
        {
            Assets.Destroy(instance);
            return;
        }
        if (_vfxManager is null)
        {
            Assets.Destroy(instance);
            OnHit();
            return;
        }
        await flight.Play(_vfxManager, fromPosition, Node, 0, OnHit, cts.Token);
    }

    private void OnHit()
    {
        if (IsDestroyed)
            return;
        Model?.UpdateNotificator();
        Node.GetComponentInChildren<ButtonAnimator>(includeInactive: true)?.PlayHit();
    }

    protected override void OnDestroyed() => Model?.UpdateNotificator();
}

/// <summary>The flying season star; it wears the boost's mark while the player holds the star boost.</summary>
public sealed class SeasonPassResourceVfx : Component
{
    public Node? boostCounter;

    public void SetBoostVisual(bool isActive) => boostCounter?.SetActive(isActive);
}
