/*
 * Shows one step of the chain and acts as its own view model, publishing the step through bindable
 * properties. Setup fills all of them and can be called again on the same view, which is how a
 * view is reused for a later step. A tap is only passed on to the OnClaim callback with the step's
 * index; whether it may be claimed is decided there. The remaining methods play the tweens and
 * effects of a move: the claim of a taken step, the named movement, and the unlocking of the step
 * that becomes current.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Effects;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>One step view of the chain window.</summary>
public sealed class PaymentChainElementViewModelHolder
    : ModelHolder<PaymentChainElementViewModelHolder>,
        IViewModel,
        IInjectionTarget
{
    /// <summary>How a view moves along the chain when a step is taken.</summary>
    public enum EnumPaymentChainMoveType
    {
        /// <summary>
        /// Has no entry in MovementTypeCodes, so Move plays nothing for it.
        /// </summary>
        NONE = 0,
        LEFT = 1,
        RIGHT = 2,
        VERTICAL = 3,
        SPAWN = 4,
        HIDE = 5,
        START = 6,
    }

    /// <summary>The set-up of a view: the step it shows and where.</summary>
    public sealed record PaymentChainElementViewModelData(
        ActivityPaymentChainElement? Element,
        int Index,
        bool IsCurrent,
        string ClaimRewardsPath,
        UIWindowItemsPrefabSource? ItemsPrefabSource,
        Action<int>? OnClaim
    );

    /// <summary>
    /// The values are looked up by name in the tween player, so they have to match the names of its
    /// scenarios.
    /// </summary>
    private static readonly Dictionary<EnumPaymentChainMoveType, string> MovementTypeCodes = new()
    {
        [EnumPaymentChainMoveType.LEFT] = "TransitionHorizontal_Left",
        [EnumPaymentChainMoveType.RIGHT] = "TransitionHorizontal_Right",
        [EnumPaymentChainMoveType.VERTICAL] = "TransitionVertical",
        [EnumPaymentChainMoveType.SPAWN] = "Spawn",
        [EnumPaymentChainMoveType.HIDE] = "Hide",
        [EnumPaymentChainMoveType.START] = "StartPosition_Reset",
    };

    public TweenScenarioPlayer? _tweenScenarioPlayer;
    public RewardsWidgetView? _rewardsView;
    public ItemInfoTooltipWidget? _infoWidget;
    public Node? _lockGo;

    [InjectOptional, NotCopied]
    private ConfPaymentChainWindowLocalization? _localization = null;

    [NotCopied]
    private ActivityPaymentChainElement? _currentElement;

    [NotCopied]
    private string _claimsRewardsPath = "";

    public Property<bool> IsPaid { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new() { Value = [] };
    public Property<string> ButtonText { get; } = new() { Value = "" };
    public Property<bool> IsCurrent { get; } = new();
    public Property<bool> IsChest { get; } = new();
    public Property<bool> Taken { get; } = new();
    public Property<bool> StartLockAnimation { get; } = new();
    public Property<string> DevInfoStr { get; } = new() { Value = "" };

    /// <summary>
    /// The place in the chain given by the last Setup, set even when there is no element there. It
    /// is what a tap reports and what the controller finds the tapped view by.
    /// </summary>
    public int Index { get; private set; }

    public Action<int>? OnClaim { get; private set; }

    public ActivityPaymentChainElement? Element => _currentElement;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted() => SetViewModel(this, false);

    /// <summary>
    /// Every state left from the previous step has to be overwritten here, including Taken and
    /// StartLockAnimation, because views are reused. A null element gives an unpaid step with no
    /// rewards.
    /// </summary>
    public void Setup(PaymentChainElementViewModelData data)
    {
        _currentElement = data.Element;
        if (data.ItemsPrefabSource is { } source)
            _rewardsView?.SetCustomRewardPrefabSource(source);
        Rewards.Value = [.. data.Element?.GetReward() ?? []];
        IsPaid.Value = data.Element?.IsPaid ?? false;
        // Reads IsPaid, so it must follow the line above. A paid step shows its price and any
        // other the localized free text; either falls back to an empty string.
        ButtonText.Value = IsPaid.Value ? data.Element?.PriceText ?? "" : _localization?.free ?? "";
        IsCurrent.Value = data.IsCurrent;
        StartLockAnimation.Value = false;
        IsChest.Value = data.Element?.IsChest ?? false;
        OnClaim = data.OnClaim;
        Taken.Value = false;
        Index = data.Index;
        _claimsRewardsPath = data.ClaimRewardsPath;
        // Must come after the element and IsChest are set, since SetupInfo reads both.
        SetupInfo();
        // For a place with no element, such as index 12, this gives "-1;12".
        DevInfoStr.Value = string.Format("{0};{1}", data.Element?.Index ?? -1, data.Index);
        SetViewModel(this, true);
    }

    public void SetupInfo()
    {
        if (_infoWidget is null)
            return;
        // Cleared first so that a reused view does not keep the tooltip of an earlier chest when
        // the new step has none.
        _infoWidget.Clear();
        if (IsChest.Value && _currentElement?.GetSpawner() is { } chest)
            _infoWidget.Setup(chest);
    }

    [BindableMethod]
    public void Button_OnClick() => OnClaim?.Invoke(Index);

    public void UpdateCurrentState(bool isCurrent) => IsCurrent.Value = isCurrent;

    /// <summary>
    /// Returns null when the move type has no scenario name or the view has no tween player;
    /// callers treat that as a move that is already over.
    /// </summary>
    public Scenario? Move(EnumPaymentChainMoveType moveType) =>
        MovementTypeCodes.TryGetValue(moveType, out var name) ? _tweenScenarioPlayer?.PlayScenarioByName(name) : null;

    public void ShowRewardsAnimation(
        Vector3 offset,
        RectTransform? vfxRewardParent,
        VfxManager? manager,
        string rewardVfx
    )
    {
        // Set for paid steps too, but those stop here: their rewards have already been shown in
        // the reward window, so no claim effects play on the view.
        Taken.Value = true;
        if (IsPaid.Value || _rewardsView is null)
            return;
        if (_claimsRewardsPath.Length > 0)
            _rewardsView.PlayClaimRewardVfx(_claimsRewardsPath, vfxRewardParent, offset);
        PlayRewardGlowVfx(offset, manager, rewardVfx);
    }

    /// <summary>
    /// Spawns one effect per child node of the rewards view without waiting for them. A missing
    /// view or manager, or an empty effect name, means no glow.
    /// </summary>
    public void PlayRewardGlowVfx(Vector3 offset, VfxManager? manager, string rewardVfx)
    {
        if (_rewardsView is null || manager is null || rewardVfx.Length == 0)
            return;
        foreach (var child in _rewardsView.Node.Children)
            SpawnRewardVFX(manager, rewardVfx, child, offset).Forget();
    }

    public static async Task SpawnRewardVFX(VfxManager manager, string rewardVFX, Node parent, Vector3 offset)
    {
        // The position can only be set once the spawn has finished, so it uses the parent's place
        // at that moment plus the offset.
        if (await manager.Spawn(rewardVFX, parent) is { } vfx)
            vfx.pos = parent.Position + offset;
    }

    /// <summary>The newly current step's lock opens with its effect; then the step shows as current.</summary>
    public async Task PlayUlockAnimation(VfxManager? manager, string unlockVfx)
    {
        if (IsDestroyed)
            return;
        var token = DestroyToken;
        var vfx = await ShowVFXAsync(manager, unlockVfx, token);
        // The view may have been destroyed while the effect was spawning, so this is checked again
        // after each wait before any property is touched.
        if (token.IsCancellationRequested || IsDestroyed)
            return;
        StartLockAnimation.Value = true;
        // Waits until the effect is dead or its node is gone. With no effect there is no wait, and
        // the step becomes current straight away.
        if (vfx is not null)
            await Frames.Until(() => vfx.Node.IsDestroyed || vfx.dead, token).SuppressCancellation();
        if (token.IsCancellationRequested || IsDestroyed)
            return;
        IsCurrent.Value = true;
        StartLockAnimation.Value = false;
    }

    /// <summary>
    /// Returns null when the effect cannot or should not be spawned, which the caller takes as
    /// nothing to wait for.
    /// </summary>
    public async Task<VFX?> ShowVFXAsync(VfxManager? manager, string unlockVfx, CancellationToken token)
    {
        if (IsDestroyed || token.IsCancellationRequested || manager is null || unlockVfx.Length == 0)
            return null;
        var vfx = await manager.Spawn(unlockVfx, Node);
        // Without a lock node the effect is returned as spawned, with its position and lifetime
        // untouched.
        if (vfx is not null && _lockGo is not null)
        {
            vfx.pos = _lockGo.Position;
            // Ties the effect's lifetime to the length of its first scenario, which in turn sets
            // how long PlayUlockAnimation waits before the step shows as current.
            if (vfx.Node.GetComponent<TweenScenarioPlayer>() is { scenarios.Count: > 0 } player)
                vfx.ttl = TweenScenarioPlayer.GetScenarioDuration(player.scenarios[0]);
        }
        return vfx;
    }

    public Node? GetLockGo() => _lockGo;
}
