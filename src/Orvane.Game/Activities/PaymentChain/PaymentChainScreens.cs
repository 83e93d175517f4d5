/*
 * Runs the payment chain window, from its texts and step views to the icon that opens it. The
 * controller fills its views from the current milestone. A successful claim by tap moves the chain
 * at once, while a purchase arrives as a BillingSuccessEvent and waits for the reward window to
 * close. The move plays on the existing views; then the list is rotated and its last view set up
 * for the coming step, so the order of _elements must match the order on screen. Taps claim
 * nothing while a move runs.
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

/// <summary>The chain window's texts; it closes as soon as its event is over.</summary>
public sealed class PaymentChainScreen : ModelHolder<PaymentChainScreen>, IViewModel, IUISelf, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityPaymentChainMilestonePart? _paymentChainPart = null;

    [Inject, NotCopied]
    private ConfPaymentChainWindowLocalization _localization = null!;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [NotCopied]
    private UIWindowBase? _self;

    /// <summary>
    /// True only between a successful start and OnDestroyed, so a window that closed itself at
    /// start does not try to detach a handler it did not attach.
    /// </summary>
    [NotCopied]
    private bool _subscribed;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        SetViewModel(this, false);
        // A missing activity fails this pattern as well as one in another state. Either way the
        // window closes before it subscribes or reports that it was shown.
        if (_activity is not { State: EnumActivityState.ACTIVE } activity)
        {
            _self?.CloseImmediately();
            return;
        }
        activity.OnStateChange += OnStateChange;
        _subscribed = true;
        _paymentChainPart?.SendShowOfferStatistic();
    }

    private void OnStateChange(EnumActivityState state)
    {
        // Other state changes leave the window open.
        if (state is EnumActivityState.FINISH or EnumActivityState.ARCHIVE)
            _self?.CloseImmediately();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && _activity is not null)
            _activity.OnStateChange -= OnStateChange;
        _subscribed = false;
        // Runs on each destroy, also after a start that closed the window at once, because it does
        // not depend on _subscribed.
        UIWindowExtensions.UpdateItemAmountWidgets(_factory);
    }
}

/// <summary>One step view of the chain window.</summary>
public sealed class PaymentChainElementViewModelHolder
    : ModelHolder<PaymentChainElementViewModelHolder>,
        IViewModel,
        IInjectionTarget
{
    /// <summary>How a view moves along the chain when a step is taken.</summary>
    public enum EnumPaymentChainMoveType
    {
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
    /// Maps a move to the name of the tween scenario that plays it. NONE has no entry, so Move
    /// returns null for it; a new enum value needs an entry here and a scenario of that name in the
    /// view's player.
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
    /// The step's place in the chain, not the view's place in the window. It goes back through
    /// OnClaim and is compared with CurrentMilestoneIndex, so it must be set anew when the view is
    /// reused for another step.
    /// </summary>
    public int Index { get; private set; }

    public Action<int>? OnClaim { get; private set; }

    public ActivityPaymentChainElement? Element => _currentElement;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted() => SetViewModel(this, false);

    /// <summary>
    /// Resets the whole view for a step, since views are reused as the chain moves. A null element,
    /// as for an index where GetMilestone finds no step, gives no rewards, counts as unpaid and so
    /// takes the free text on its button.
    /// </summary>
    public void Setup(PaymentChainElementViewModelData data)
    {
        _currentElement = data.Element;
        if (data.ItemsPrefabSource is { } source)
            _rewardsView?.SetCustomRewardPrefabSource(source);
        Rewards.Value = [.. data.Element?.GetReward() ?? []];
        IsPaid.Value = data.Element?.IsPaid ?? false;
        // Reads IsPaid, which must therefore be set first. A paid step shows its price text; an
        // unpaid one shows the localized free text, or nothing when no localization was injected.
        ButtonText.Value = IsPaid.Value ? data.Element?.PriceText ?? "" : _localization?.free ?? "";
        IsCurrent.Value = data.IsCurrent;
        StartLockAnimation.Value = false;
        IsChest.Value = data.Element?.IsChest ?? false;
        OnClaim = data.OnClaim;
        // The view may be the one just taken, whose Taken flag ShowRewardsAnimation had set;
        // without this the coming step would show as taken.
        Taken.Value = false;
        Index = data.Index;
        _claimsRewardsPath = data.ClaimRewardsPath;
        // Needs _currentElement and IsChest from above, because it decides from them whether there
        // is a chest to describe.
        SetupInfo();
        // The element's own index, then the index asked for. For a missing element at place 12
        // this reads "-1;12".
        DevInfoStr.Value = string.Format("{0};{1}", data.Element?.Index ?? -1, data.Index);
        SetViewModel(this, true);
    }

    public void SetupInfo()
    {
        if (_infoWidget is null)
            return;
        // Clearing comes first so that a reused view whose new step is no chest does not keep the
        // previous chest's contents.
        _infoWidget.Clear();
        if (IsChest.Value && _currentElement?.GetSpawner() is { } chest)
            _infoWidget.Setup(chest);
    }

    [BindableMethod]
    public void Button_OnClick() => OnClaim?.Invoke(Index);

    public void UpdateCurrentState(bool isCurrent) => IsCurrent.Value = isCurrent;

    /// <summary>
    /// Returns null when the move has no scenario name or the view has no player. Callers take null
    /// to mean there is nothing to wait for.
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
        // Set before the early return, so that a paid step is marked as taken too. Its rewards
        // have already been shown by the reward window, which is why the flight and the glow below
        // are left out for it.
        Taken.Value = true;
        if (IsPaid.Value || _rewardsView is null)
            return;
        if (_claimsRewardsPath.Length > 0)
            _rewardsView.PlayClaimRewardVfx(_claimsRewardsPath, vfxRewardParent, offset);
        PlayRewardGlowVfx(offset, manager, rewardVfx);
    }

    public void PlayRewardGlowVfx(Vector3 offset, VfxManager? manager, string rewardVfx)
    {
        if (_rewardsView is null || manager is null || rewardVfx.Length == 0)
            return;
        // One effect per child of the rewards view, started without waiting, so they load side by
        // side and do not hold up the chain's move.
        foreach (var child in _rewardsView.Node.Children)
            SpawnRewardVFX(manager, rewardVfx, child, offset).Forget();
    }

    public static async Task SpawnRewardVFX(VfxManager manager, string rewardVFX, Node parent, Vector3 offset)
    {
        // The position can be set only after the spawn has finished, and a spawn that gives
        // nothing is passed over.
        if (await manager.Spawn(rewardVFX, parent) is { } vfx)
            vfx.pos = parent.Position + offset;
    }

    /// <summary>The newly current step's lock opens with its effect; then the step shows as current.</summary>
    public async Task PlayUlockAnimation(VfxManager? manager, string unlockVfx)
    {
        if (IsDestroyed)
            return;
        // Taken before the first wait and checked after each one, since the window can close while
        // the effect loads or plays.
        var token = DestroyToken;
        var vfx = await ShowVFXAsync(manager, unlockVfx, token);
        if (token.IsCancellationRequested || IsDestroyed)
            return;
        // StartLockAnimation is raised once the effect is there and lowered at the end, after
        // IsCurrent is set, so the lock's animation and the effect start together.
        StartLockAnimation.Value = true;
        // Waits for the effect to die or its node to go. Without an effect the step becomes
        // current straight away. Cancellation does not throw here, so the check below has to stop
        // the method.
        if (vfx is not null)
            await Frames.Until(() => vfx.Node.IsDestroyed || vfx.dead, token).SuppressCancellation();
        if (token.IsCancellationRequested || IsDestroyed)
            return;
        // This is how a view becomes current after a move: Setup runs again only for the last
        // view, not for this one.
        IsCurrent.Value = true;
        StartLockAnimation.Value = false;
    }

    /// <summary>
    /// Gives null when the view is gone, the token is cancelled, there is no manager, or the effect
    /// path is empty; the caller then unlocks without an effect.
    /// </summary>
    public async Task<VFX?> ShowVFXAsync(VfxManager? manager, string unlockVfx, CancellationToken token)
    {
        if (IsDestroyed || token.IsCancellationRequested || manager is null || unlockVfx.Length == 0)
            return null;
        var vfx = await manager.Spawn(unlockVfx, Node);
        if (vfx is not null && _lockGo is not null)
        {
            vfx.pos = _lockGo.Position;
            // The effect lives as long as its first scenario, so the wait in PlayUlockAnimation
            // ends with it. Without a scenario, or without a lock node, the effect keeps the
            // lifetime it was spawned with.
            if (vfx.Node.GetComponent<TweenScenarioPlayer>() is { scenarios.Count: > 0 } player)
                vfx.ttl = TweenScenarioPlayer.GetScenarioDuration(player.scenarios[0]);
        }
        return vfx;
    }

    public Node? GetLockGo() => _lockGo;
}

/// <summary>The move of the chain's seven views when a step is taken, and the effects of the taken step.</summary>
public sealed class PaymentChainAnimationController(PaymentChainAnimationController.Data data)
{
    public sealed record Data(
        float WaitForClaimAnimation,
        float MoveDelay,
        Vector3 VFXRewardOffset,
        RectTransform? RewardParent,
        ActivityPaymentChainSounds? PaymentChainSounds,
        VfxManager? VfxManager,
        ConfPaymentChainVfx ConfVfx
    );

    /// <summary>
    /// The move for each place in the window, by index: the first view hides, the second moves left
    /// into its place, and the last one spawns. The length is also the number of views
    /// RunAnimationAsync demands, so the two must change together.
    /// </summary>
    private static readonly PaymentChainElementViewModelHolder.EnumPaymentChainMoveType[] MovementOrder =
    [
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.HIDE,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.LEFT,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.VERTICAL,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.RIGHT,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.VERTICAL,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.LEFT,
        PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.SPAWN,
    ];

    private readonly TaggedLogger _log = new("PaymentChainAnimationController", true);
    private bool _animationRunning;

    public bool AnimationRunning => _animationRunning;

    /// <summary>
    /// Plays one step's move over the views in window order. The result is true only when the move
    /// ran to its end; a move already running, a wrong number of views or a cancelled token gives
    /// false. The list itself is not changed here; PaymentChainController rotates it afterwards.
    /// </summary>
    public async Task<bool> RunAnimationAsync(
        IReadOnlyList<PaymentChainElementViewModelHolder> elements,
        CancellationToken token
    )
    {
        if (_animationRunning)
        {
            _log.Error("Animation already running");
            return false;
        }
        if (elements.Count != MovementOrder.Length)
        {
            _log.Error(
                string.Format(
                    "Movement count doesn't match elements count {0} != {1}f",
                    elements.Count,
                    MovementOrder.Length
                )
            );
            return false;
        }
        _animationRunning = true;
        try
        {
            // Cancellation is suppressed rather than thrown, so the token is checked right after.
            // The views start to move only once the claim wait is over.
            await GiveRewardAnimation(elements[0], token).SuppressCancellation();
            if (token.IsCancellationRequested)
                return false;
            data.PaymentChainSounds?.PlayMoveChainSound();
            for (var i = 0; i < elements.Count; i++)
            {
                // The waits stand between views and not before the first, so seven views take six
                // waits: at a MoveDelay of 0.08 the last one starts 0.48 after the first.
                if (i > 0)
                {
                    try
                    {
                        await Frames.Delay(data.MoveDelay, token);
                    }
                    catch (OperationCanceledException)
                    {
                        return false;
                    }
                }
                if (token.IsCancellationRequested)
                    return false;
                var view = elements[i];
                var scenario = view.Move(MovementOrder[i]);
                // The second view holds the step that becomes current. Its lock opens when its
                // slide ends, or at once when no scenario is playing, as there would then be no
                // completion to wait for.
                if (i == 1)
                {
                    if (scenario is { IsPlaying: true })
                        scenario.OnComplete += () => Unlock(view);
                    else
                        Unlock(view);
                }
            }
            // The view hidden at index 0 is put back to its start position, ready to be reused as
            // the last view. A null scenario counts as finished, so a view without a player does
            // not block the wait.
            var reset = elements[0].Move(PaymentChainElementViewModelHolder.EnumPaymentChainMoveType.START);
            await Frames.Until(() => reset is not { IsPlaying: true }, token).SuppressCancellation();
            return !token.IsCancellationRequested;
        }
        finally
        {
            // Cleared on every way out, including cancellation and exceptions; otherwise CanClaim
            // would refuse taps on the current step from then on.
            _animationRunning = false;
        }
    }

    public async Task GiveRewardAnimation(PaymentChainElementViewModelHolder? firstElement, CancellationToken token)
    {
        if (firstElement is null)
            return;
        firstElement.ShowRewardsAnimation(
            data.VFXRewardOffset,
            data.RewardParent,
            data.VfxManager,
            data.ConfVfx.claim_reward_vfx
        );
        // The effects above are not awaited; this fixed wait gives them time before the chain
        // moves.
        await Frames.Delay(data.WaitForClaimAnimation, token);
    }

    private void Unlock(PaymentChainElementViewModelHolder view)
    {
        // The call can come from a scenario's completion, by which time the view may have been
        // destroyed.
        if (!view.IsDestroyed)
            view.PlayUlockAnimation(data.VfxManager, data.ConfVfx.element_unlock_vfx).Forget();
    }
}

/// <summary>The chain window's step views: set up from the current step, taken by a tap, moved one place per step.</summary>
public sealed class PaymentChainController : Component, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityPaymentChainMilestonePart? _activityPaymentChainMilestonePart = null;

    [Inject, NotCopied]
    private ConfUIPaymentChainWindow _windowConfig = null!;

    [Inject, NotCopied]
    private ConfPaymentChainWindowLocalization _localization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    /// <summary>
    /// In window order, with the current step first. It must hold as many views as MovementOrder
    /// has moves, and RotateElements changes the order after a move.
    /// </summary>
    public List<PaymentChainElementViewModelHolder> _elements = [];
    public float _moveDelay = 0.08f;
    public float _waitForClaimAnimation = 0.4f;
    public float _waitAfterAnimationEnd = 0.2f;
    public Node? _blockPrefab;
    public Vector3 _vfxRewardOffset;
    public RectTransform? _vfxRewardParent;

    [NotCopied]
    private UIWindowItemsPrefabSource? _itemsPrefabSource;

    [NotCopied]
    private PaymentChainAnimationController? _animationController;

    /// <summary>
    /// Enabling can happen more than once, and both disabling and destroying unsubscribe. The flag
    /// keeps the handler attached at most once, so a purchase is not played twice by this
    /// controller.
    /// </summary>
    [NotCopied]
    private bool _subscribed;

    public PaymentChainAnimationController? AnimationController => _animationController;

    public bool AnimationRunning => _animationController?.AnimationRunning ?? false;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnEnabled()
    {
        if (_subscribed)
            return;
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccess);
        _subscribed = true;
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnStarted()
    {
        _itemsPrefabSource = new UIWindowItemsPrefabSource(_windowConfig.items_prefab_map_window);
        // The delays, offset and reward parent are copied here, so changing those fields after the
        // start does not affect later moves. _waitAfterAnimationEnd is not copied and is read on
        // each run.
        _animationController = new PaymentChainAnimationController(
            new PaymentChainAnimationController.Data(
                _waitForClaimAnimation,
                _moveDelay,
                _vfxRewardOffset,
                _vfxRewardParent,
                _activityPaymentChainMilestonePart?.ChainSounds,
                _factory.Find<VfxManager>(),
                _windowConfig.vfx
            )
        );
        _blockPrefab?.SetActive(false);
        SetupElements();
    }

    public void SetupElements()
    {
        if (_activityPaymentChainMilestonePart is not { } part)
            return;
        var c = part.CurrentMilestoneIndex;
        // View i shows step c + i, and only view 0 is current. With c = 3 and seven views, the
        // window shows steps 3 to 9.
        for (var i = 0; i < _elements.Count; i++)
            _elements[i].Setup(GetElementData(part.GetMilestone(c + i), c + i, i == 0));
    }

    public PaymentChainElementViewModelHolder.PaymentChainElementViewModelData GetElementData(
        ActivityPaymentChainElement? element,
        int elementIndex,
        bool isCurrent
    ) =>
        new(
            element,
            elementIndex,
            isCurrent,
            _windowConfig.items_claim_reward_prefab,
            _itemsPrefabSource,
            OnClickTakeButtonHandler
        );

    /// <summary>
    /// Takes the step's index in the chain, as the view's OnClaim passes it.
    /// </summary>
    public void OnClickTakeButtonHandler(int elementIndex)
    {
        if (!CanClaim(elementIndex))
        {
            PlayWindowSound("closed_item_click");
            return;
        }
        PlayWindowSound("current_item_click");
        // CanClaim returned true, so the part is not null here. When TryClaimReward gives false
        // the chain stays where it is; a purchase moves it later through OnBillingSuccess.
        if (_activityPaymentChainMilestonePart!.TryClaimReward())
            RunAnimationAsync().Forget();
    }

    public bool CanClaim(int elementIndex)
    {
        if (_activityPaymentChainMilestonePart is not { } part)
            return false;
        // While a move runs, a tap on the current step is refused without a popup. A tap on
        // another step shows the popup below, whether or not a move runs.
        if (elementIndex == part.CurrentMilestoneIndex)
            return !AnimationRunning;
        Node.ShowInfoFText(
            _localization.popup,
            2,
            -1,
            Vector3.Zero,
            false,
            -1,
            "text_popup/text_popup",
            false,
            -1,
            true,
            1
        );
        return false;
    }

    private void OnBillingSuccess(BillingSuccessEvent e)
    {
        // The event bus also brings purchases from other groups, and a request may carry no offer;
        // neither may move this chain.
        if (e.Request.Offer is not { Group: EnumBillingGoodsGroup.PaymentChain })
            return;
        var rewards = e.Request.GetRewards();
        if (rewards.Count > 0 && !IsDestroyed)
            ShowPaidRewardAnimation(rewards).Forget();
    }

    /// <summary>The bought step's rewards show in the reward window first; the chain moves once it is closed.</summary>
    public async Task ShowPaidRewardAnimation(IReadOnlyList<ItemAmount> rewards)
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        var token = DestroyToken;
        var waiting = true;
        // The callback clears waiting, and the wait below ends on it. If the reward window could
        // not be shown, the chain moves at once instead of waiting for a callback.
        var shown = await new RewardWindowBuilder(_factory, rewards.Cast<IReadOnlyItemAmount>())
            .WithTitle(_localization.title)
            .WithDescription("")
            .TryShow(() => waiting = false);
        if (shown)
        {
            try
            {
                await Frames.Until(() => !waiting, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        RunAnimationAsync().Forget();
    }

    /// <summary>
    /// Plays the move for a step already taken, then brings the view list in line with it. The
    /// block node is required: without it neither the move nor the rotation happens.
    /// </summary>
    public async Task RunAnimationAsync()
    {
        if (IsDestroyed || Node.IsDestroyed || _blockPrefab is null || _animationController is null)
            return;
        var token = DestroyToken;
        _blockPrefab.SetActive(true);
        try
        {
            // The step that comes in at the end loads while the chain moves, beside the taken rewards' flight.
            var coming = PreloadComingStep();
            await _animationController.RunAnimationAsync(_elements, token);
            // The rotation waits for both the move and the preload, so the coming step is set up
            // after its assets have been requested and awaited.
            await coming;
            if (!token.IsCancellationRequested)
            {
                // Rotation must come before UpdateLastElement, which sets up whichever view is
                // last. In the other order it would overwrite the view that has just spawned
                // instead of the hidden one.
                RotateElements();
                UpdateLastElement();
                // The block node stays up during this wait too, although the animation controller
                // no longer counts as running.
                await Frames.Delay(_waitAfterAnimationEnd, token);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            // The finally block also runs after the window's destruction has cancelled the token,
            // when the node may already be gone.
            if (_blockPrefab is { IsDestroyed: false })
                _blockPrefab.SetActive(false);
        }
    }

    public void RotateElements()
    {
        if (_elements.Count == 0)
            return;
        // Seven views A to G become B to G, then A: the view whose step was taken goes last, to be
        // reused.
        var first = _elements[0];
        _elements.RemoveAt(0);
        _elements.Add(first);
    }

    private Task PreloadComingStep()
    {
        if (_activityPaymentChainMilestonePart is not { } part || _elements.Count == 0)
            return Task.CompletedTask;
        var window = _factory.Find<IUIWindowManager>()?.Find(typeof(UIFromConfWindow<PaymentChainScreen>));
        var list = new List<Assets.PreloadRequest>();
        // Asks for one step at the same index UpdateLastElement will use. CurrentMilestoneIndex
        // must already have moved on: with seven views and the new current step 4, the coming step
        // is 10.
        part.StepAssets(part.CurrentMilestoneIndex + _elements.Count - 1, 1, _windowConfig).AddAssetsToPreload(list);
        // Each request takes the chain window's asset mark, or 0 when that window is not found.
        for (var i = 0; i < list.Count; i++)
            list[i] = list[i] with { AssetMark = window?.AssetMark ?? 0 };
        return Assets.PreloadAsync(list);
    }

    public void UpdateLastElement()
    {
        if (_activityPaymentChainMilestonePart is not { } part || _elements.Count == 0)
            return;
        // The last of the steps in view, counted from the current milestone after the claim. The
        // other views keep their set-up, since each already holds its own step.
        var index = part.CurrentMilestoneIndex + _elements.Count - 1;
        _elements[^1].Setup(GetElementData(part.GetMilestone(index), index, false));
    }

    private void PlayWindowSound(string key)
    {
        // A key without an entry, or a missing sound provider, means silence. If a key is
        // repeated, the first entry is used.
        if (
            _windowConfig.sounds.FirstOrDefault(s => s.key == key) is { } sound
            && _factory.Find<ISoundProvider>() is { } provider
        )
            provider.PlayOnceAt(sound.prefab, Vector3.Zero);
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
    }
}

/// <summary>Binds the chain's icon to its template.</summary>
public sealed class PaymentChainLobbyIconHolder : ModelHolder<PaymentChainLobbyIcon>;

/// <summary>The chain's icon in the town: the time the chain has left; a tap opens the chain.</summary>
public sealed class PaymentChainLobbyIcon : UIActivityLobbyIcon, IViewModel
{
    /// <summary>
    /// Gets the finish part as its view model on a refresh; when it is not set, the icon goes
    /// without that binding.
    /// </summary>
    public ActivityFinishHolder? _finishModelHolder;
    public PaymentChainLobbyIconHolder? _iconModelHolder;

    protected override void OnStarted() => _iconModelHolder?.SetViewModel(this, false);

    private ActivityPaymentChainMilestonePart? _paymentChainPart;

    protected override void OnActivityRefresh(IActivity? activity)
    {
        // A refresh without an activity keeps the chain part found earlier, so a tap still goes to
        // it.
        if (activity is null)
            return;
        if (activity.FindImplementation<IActivityFinish>() is ActivityFinish finish)
            _finishModelHolder?.SetViewModel(finish, false);
        // May be null when the activity has no such part; ShowWindow then does nothing.
        _paymentChainPart = activity.FindImplementation<ActivityPaymentChainMilestonePart>();
    }

    [BindableMethod]
    public void ShowWindow() => _paymentChainPart?.ShowWindowFromIcon();
}
