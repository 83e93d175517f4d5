/*
 * Keeps a fixed list of step views as a sliding window over the chain, where the view at place i
 * shows the step at the current index plus i. A step is taken in one of two ways: a tap on the
 * current view that claims successfully, or a successful purchase whose rewards are first shown in
 * a window. Both end in RunAnimationAsync, which blocks the window, plays the move, puts the front
 * view at the back and sets it up for the step that comes in. The prefab source and animation
 * controller are created in OnStarted, before the views are set up with them.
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

/// <summary>The chain window's step views: set up from the current step, taken by a tap, moved one place per step.</summary>
public sealed class PaymentChainController : Component, IInjectionTarget
{
    /// <summary>
    /// Optional: without it no step is set up, preloaded or claimable.
    /// </summary>
    [InjectOptional, NotCopied]
    private ActivityPaymentChainMilestonePart? _activityPaymentChainMilestonePart = null;

    [Inject, NotCopied]
    private ConfUIPaymentChainWindow _windowConfig = null!;

    [Inject, NotCopied]
    private ConfPaymentChainWindowLocalization _localization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    /// <summary>
    /// Kept in chain order with the current step in front; RotateElements reorders it after each
    /// move.
    /// </summary>
    public List<PaymentChainElementViewModelHolder> _elements = [];
    public float _moveDelay = 0.08f;
    public float _waitForClaimAnimation = 0.4f;
    public float _waitAfterAnimationEnd = 0.2f;
    /// <summary>
    /// Active while the chain moves and for a short wait afterwards. If it is null,
    /// RunAnimationAsync returns without moving anything.
    /// </summary>
    public Node? _blockPrefab;
    public Vector3 _vfxRewardOffset;
    public RectTransform? _vfxRewardParent;

    [NotCopied]
    private UIWindowItemsPrefabSource? _itemsPrefabSource;

    [NotCopied]
    private PaymentChainAnimationController? _animationController;

    /// <summary>
    /// Keeps the billing handler registered at most once, and lets disable and destroy both call
    /// Unsubscribe.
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
        // Comes last because the element data carries the prefab source created above.
        SetupElements();
    }

    /// <summary>
    /// With the current index at 3 and seven views, the views show steps 3 to 9 and only the first
    /// is marked current.
    /// </summary>
    public void SetupElements()
    {
        if (_activityPaymentChainMilestonePart is not { } part)
            return;
        var c = part.CurrentMilestoneIndex;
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

    public void OnClickTakeButtonHandler(int elementIndex)
    {
        if (!CanClaim(elementIndex))
        {
            PlayWindowSound("closed_item_click");
            return;
        }
        PlayWindowSound("current_item_click");
        // The part cannot be null here, since CanClaim returns true only when it exists. The chain
        // moves only if the claim succeeds.
        if (_activityPaymentChainMilestonePart!.TryClaimReward())
            RunAnimationAsync().Forget();
    }

    /// <summary>
    /// Not a pure check: a tap on any step but the current one also shows the popup text. The
    /// current step during a running move is refused without a popup.
    /// </summary>
    public bool CanClaim(int elementIndex)
    {
        if (_activityPaymentChainMilestonePart is not { } part)
            return false;
        if (elementIndex == part.CurrentMilestoneIndex)
            return !AnimationRunning;
        // The words stand by the step the player tapped, not in the middle of the chain.
        var tapped = _elements.FirstOrDefault(e => e.Index == elementIndex)?.Node ?? Node;
        tapped.ShowInfoFText(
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
        // Purchases without an offer, or from another goods group, are ignored.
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
        // The callback clears the flag the wait below polls. If the window could not be shown, the
        // wait is skipped and the chain moves at once.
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
    /// Needs the block node and the animation controller, so it does nothing before OnStarted. The
    /// token is taken once, so destruction during any wait stops the later steps.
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
            // The preload must be done before the last view is set up with the new step.
            await coming;
            if (!token.IsCancellationRequested)
            {
                // Rotation goes first: UpdateLastElement writes to the last place, which must by
                // then hold the hidden view and not the one still showing a step.
                RotateElements();
                UpdateLastElement();
                await Frames.Delay(_waitAfterAnimationEnd, token);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            // Also reached on cancellation, when the block node may be gone along with the window.
            if (_blockPrefab is { IsDestroyed: false })
                _blockPrefab.SetActive(false);
        }
    }

    /// <summary>
    /// Views A B C become B C A, so the view that was hidden is reused at the end.
    /// </summary>
    public void RotateElements()
    {
        if (_elements.Count == 0)
            return;
        var first = _elements[0];
        _elements.RemoveAt(0);
        _elements.Add(first);
    }

    /// <summary>
    /// Starts loading the assets of the step the last view will show next. Without the part or any
    /// views there is nothing to load, and the returned task is already complete.
    /// </summary>
    private Task PreloadComingStep()
    {
        if (_activityPaymentChainMilestonePart is not { } part || _elements.Count == 0)
            return Task.CompletedTask;
        var window = _factory.Find<IUIWindowManager>()?.Find(typeof(UIFromConfWindow<PaymentChainScreen>));
        var list = new List<Assets.PreloadRequest>();
        // Must match the index in UpdateLastElement: with the current index at 4 and seven views,
        // both give 4 + 7 - 1 = 10.
        part.StepAssets(part.CurrentMilestoneIndex + _elements.Count - 1, 1, _windowConfig, part.CurrentMilestoneIndex)
            .AddAssetsToPreload(list);
        // Each request is replaced by a copy bearing the window's asset mark, or 0 when the window
        // is not found.
        for (var i = 0; i < list.Count; i++)
            list[i] = list[i] with { AssetMark = window?.AssetMark ?? 0 };
        return Assets.PreloadAsync(list);
    }

    /// <summary>
    /// Only the last view is set up again; the others keep their step and have just moved one
    /// place. The new one is never current.
    /// </summary>
    public void UpdateLastElement()
    {
        if (_activityPaymentChainMilestonePart is not { } part || _elements.Count == 0)
            return;
        var index = part.CurrentMilestoneIndex + _elements.Count - 1;
        _elements[^1].Setup(GetElementData(part.GetMilestone(index), index, false));
    }

    /// <summary>
    /// Plays nothing when the config has no entry for the key or no sound provider is found.
    /// </summary>
    private void PlayWindowSound(string key)
    {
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
        // Cleared before unsubscribing, so a later enable can subscribe again.
        _subscribed = false;
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
    }
}
