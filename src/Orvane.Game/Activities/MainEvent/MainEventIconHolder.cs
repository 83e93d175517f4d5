using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>
/// A snapshot of the main event for its board icon: refreshed when the icon is bound, when a smile lands on it and
/// when a stage starts, so the icon steps up as each smile arrives while the event has counted it already.
/// </summary>
public sealed class MainEventIconViewModel(ActivityMainEvent model) : IViewModel
{
    public ActivityMainEvent Model { get; } = model;

    public Property<string> ProgressText { get; } = new() { Value = "" };
    public Property<float> ProgressFill { get; } = new();
    public Property<bool> CanClaimRewards { get; } = new();
    public Property<INewTooltipContent?> TooltipText { get; } = new();

    public void UpdateStaticData()
    {
        ProgressText.Value = Model.ProgressText.Value;
        ProgressFill.Value = Model.ProgressFill.Value;
        CanClaimRewards.Value = Model.CanClaimRewards.Value;
        TooltipText.Value = Model.TooltipText.Value;
    }
}

/// <summary>The main event's icon on the board: its progress, a glow when the stage can be claimed, the smiles' landing.</summary>
public sealed class MainEventIconHolder : ModelHolder<MainEventIconViewModel>, IInjectionTarget, IEventFlyTarget
{
    public EnumActivityType ActivityType => EnumActivityType.MAIN_EVENT;

    public bool Awaits => !IsDestroyed;

    public const string MainEventVfx = "vfx/resource_vfx_main_event";
    public const string RewardHitSfx = "ui/sound/sfx/ui/folk_likes/folk_like_get";

    public float rewardsInterval = 0.15f;
    public float startStageDelay = 0.8f;
    public Button? button;

    [InjectOptional, NotCopied]
    private VfxManager? _vfxManager = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    public float RewardsInterval => rewardsInterval;

    public float StartStageDelay => startStageDelay;

    /// <summary>A tap on the icon: the event's window.</summary>
    public void Action_ClickMainEvent()
    {
        if (_factory is { } factory)
            UIMainEventWindow.OpenAsync(factory).Forget();
    }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        base.SetViewModel(value, withoutOnModelChangedEvent);
        UpdateStaticData();
    }

    public void UpdateStaticData()
    {
        if (Model is not { } model)
            return;
        model.UpdateStaticData();
        if (Node.GetComponentInChildren<ButtonAnimator>(includeInactive: true) is { } animator)
        {
            if (model.CanClaimRewards.Value)
                animator.PlayHighlight();
            else
                animator.PlayIdle();
        }
    }

    public bool CanClaimRewards() => Model?.CanClaimRewards.Value == true;

    public void SetButtonInteractable(bool isInteractable)
    {
        if (button is not null)
            button.Interactable = isInteractable;
    }

    /// <summary>Flies one smile from a world position into the icon; nobody waits for it.</summary>
    public void PlayVfx(Vector3 from) => PlayVfxAsync(from).Forget();

    private async Task PlayVfxAsync(Vector3 from)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var (_, instance) = await Assets
            .RequestAsync(MainEventVfx, new Assets.Params(true, Node, true, true, true), cts)
            .SuppressCancellation();
        if (instance is null)
            return;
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
        await flight.Play(_vfxManager, from, Node, 0, OnHit, cts.Token);
    }

    private void OnHit()
    {
        if (IsDestroyed)
            return;
        UpdateStaticData();
        Node.GetComponentInChildren<ButtonAnimator>(includeInactive: true)?.PlayHit();
        _soundProvider?.PlayOnceAt(RewardHitSfx, Vector3.Zero);
    }
}
