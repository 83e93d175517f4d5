/*
 * Plays the unlocking of a cauldron as one sequence. OnStarted shows the state just before the new
 * cauldron and starts ShowAsync, which runs the opening animation, waits for the tap, then sends
 * projectiles to the order cards. The tap only sets a flag, so one made during the animation is
 * kept and acts when the animation ends. The waits share one cancellation source, which
 * OnDestroyed cancels. RewardingAsync calls CloseHandler after the last flight has ended, or
 * sooner when no card qualifies.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Orders;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets.Progress;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>
/// Celebrates a newly reached cauldron: the bars fill up to it and it opens; on the player's tap a projectile flies
/// from the window to every order card that now carries the cauldron's mark, and the window closes.
/// </summary>
public sealed class UICrazyCauldronsUnlock
    : ModelHolder<UICrazyCauldronsUnlock>,
        IViewModel,
        IInjectionTarget,
        ICloseHandler
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private ActivityCrazyCauldronsPart? _crazyCauldronsPart = null;

    [InjectOptional, NotCopied]
    private ConfUICrazyCauldronsUnlockLocalization? _localization = null;

    [InjectOptional, NotCopied]
    private ConfUICrazyCauldronsUnlockWindow? _conf = null;

    [InjectOptional, NotCopied]
    private VfxManager? _vfxManager = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    [InjectOptional, NotCopied]
    private OrdersPersistent? _ordersPersistent = null;

    /// <summary>
    /// The order whose card gets no projectile, handed in by whoever opens the window; 0 means that
    /// no order is left out on this ground.
    /// </summary>
    [InjectOptional, NotCopied]
    private uint _activationOrderId = 0;

    public Node? _activation;
    public Node? _rewarding;
    public TweenScenarioPlayer? _cauldron1;
    public TweenScenarioPlayer? _cauldron2;
    public TweenScenarioPlayer? _cauldron3;
    public ProgressBarWidgetBase? _progress1;
    public ProgressBarWidgetBase? _progress2;
    public ProgressBarWidgetBase? _progress3;
    public Node? startFlyPosition;
    public float _waitOpen = 0.5f;

    /// <summary>
    /// Set by the tap and polled by ShowAsync once the opening animation is over.
    /// </summary>
    [NotCopied]
    private bool _isActivated;

    /// <summary>
    /// Owned by this window: made in OnStarted, cancelled and disposed in OnDestroyed.
    /// </summary>
    [NotCopied]
    private CancellationTokenSource? _cts;

    [NotCopied]
    private bool _started;

    /// <summary>
    /// Called when the rewarding step is done; while it is null, that step ends without closing
    /// anything.
    /// </summary>
    public Action? CloseHandler { get; set; }

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> TapToContinue { get; } = new() { Value = "" };
    public CauldronLevels Levels { get; } = new();
    public Property<long> Score => Levels.Score;
    public Property<ulong> CheckPoint1 => Levels.CheckPoint1;
    public Property<ulong> CheckPoint2 => Levels.CheckPoint2;
    public Property<ulong> CheckPoint3 => Levels.CheckPoint3;
    public Property<float> Progress1 => Levels.Progress1;
    public Property<float> Progress2 => Levels.Progress2;
    public Property<float> Progress3 => Levels.Progress3;
    public Property<bool> IsOpen1 => Levels.IsOpen1;
    public Property<bool> IsOpen2 => Levels.IsOpen2;
    public Property<bool> IsOpen3 => Levels.IsOpen3;
    public Property<bool> IsCurrent1 => Levels.IsCurrent1;
    public Property<bool> IsCurrent2 => Levels.IsCurrent2;
    public Property<bool> IsCurrent3 => Levels.IsCurrent3;

    /// <summary>True once the player tapped; the rewarding step follows the opening animation.</summary>
    public bool IsActivated => _isActivated;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        _cts = new CancellationTokenSource();
        _isActivated = false;
        _activation?.SetActive(true);
        _rewarding?.SetActive(false);
        if (_crazyCauldronsPart is { } part)
        {
            var level = part.GetBonusLevel();
            // The format's {0} takes the new cauldron's name; without a localization the title is
            // that name alone.
            Title.Value = string.Format(_localization?.title ?? "{0}", UICrazyCauldronsMain.TitleOf(part, (int)level));
            Levels.ShowScore(part);
            // The bars as they stood before the new cauldron: the ones below it full, the rest empty.
            Progress1.Value = level >= EnumBonusLevel.Gold ? part.GetProgressFrom(EnumBonusLevel.None) : 0f;
            Progress2.Value = level >= EnumBonusLevel.Ruby ? part.GetProgressFrom(EnumBonusLevel.Silver) : 0f;
            Progress3.Value = 0f;
            // The same rule as for the bars: only cauldrons below the new one are open. On
            // reaching Gold the first is open and the second is left for OpenAnimationAsync; on
            // reaching Silver none is open yet.
            IsOpen1.Value = level >= EnumBonusLevel.Gold;
            IsOpen2.Value = level >= EnumBonusLevel.Ruby;
            IsOpen3.Value = false;
        }
        TapToContinue.Value = _localization?.tap_to_continue ?? "";
        SetViewModel(this, false);
        // Started last, so the sequence begins from the values set above with the view model
        // already handed over.
        ShowAsync(_cts.Token).Forget();
    }

    [BindableMethod]
    public void ActivationClickHandler() => _isActivated = true;

    /// <summary>
    /// SuppressCancellation yields true when the step was cancelled, so a window destroyed during
    /// the animation or the wait for the tap never gets to the rewarding step.
    /// </summary>
    private async Task ShowAsync(CancellationToken token)
    {
        if (await OpenAnimationAsync(token).SuppressCancellation())
            return;
        if (await Frames.Until(() => _isActivated, token).SuppressCancellation())
            return;
        await RewardingAsync(token).SuppressCancellation();
    }

    /// <summary>
    /// Goes through the bars from first to last, each one filled before its cauldron may open. At
    /// Gold, the first bar already has its value, the second fills and its cauldron opens, and the
    /// third takes whatever progress there is beyond Gold.
    /// </summary>
    private async Task OpenAnimationAsync(CancellationToken token)
    {
        await Frames.Delay(_waitOpen, token);
        var level = _crazyCauldronsPart?.GetBonusLevel() ?? EnumBonusLevel.None;
        await FillAsync(Progress1, _progress1, EnumBonusLevel.None, token);
        Open(level, EnumBonusLevel.Silver, _cauldron1, IsOpen1);
        await FillAsync(Progress2, _progress2, EnumBonusLevel.Silver, token);
        Open(level, EnumBonusLevel.Gold, _cauldron2, IsOpen2);
        await FillAsync(Progress3, _progress3, EnumBonusLevel.Gold, token);
        Open(level, EnumBonusLevel.Ruby, _cauldron3, IsOpen3);
    }

    /// <summary>
    /// Sets the target fill and waits for the bar on screen to catch up. An empty target or a
    /// missing bar returns at once, so the sequence doesn't stall on it.
    /// </summary>
    private async Task FillAsync(
        Property<float> property,
        ProgressBarWidgetBase? bar,
        EnumBonusLevel from,
        CancellationToken token
    )
    {
        property.Value = _crazyCauldronsPart?.GetProgressFrom(from) ?? 0f;
        if (property.Value <= 0f || bar is null)
            return;
        // The bar eases towards its target: wait until it shows it, or for its transition at the most.
        var deadline = bar.Duration + 0.1f;
        var waited = 0f;
        // A gap within 0.001 counts as arrived, since an eased float need not land exactly on its
        // target. With a Duration of 0.5 the loop gives up after about 0.6.
        while (Math.Abs(bar.CurrentProgress - property.Value) > 0.001f && waited < deadline)
        {
            await Frames.Next(token);
            // Without a world each frame counts as a sixtieth of a second, so the waited time
            // still grows and the loop can end.
            waited += Node.World?.Time.DeltaTime ?? 1f / 60;
        }
    }

    /// <summary>
    /// Acts only for the cauldron just reached; those below it were set open in OnStarted, and
    /// playing their change again would celebrate them twice.
    /// </summary>
    private static void Open(
        EnumBonusLevel reached,
        EnumBonusLevel cauldron,
        TweenScenarioPlayer? player,
        Property<bool> isOpen
    )
    {
        if (reached != cauldron)
            return;
        player?.PlayScenarioByName("Change");
        isOpen.Value = true;
    }

    private async Task RewardingAsync(CancellationToken token)
    {
        _activation?.SetActive(false);
        _rewarding?.SetActive(true);
        PlaySound(_conf?.open_sfx);
        // The targets are collected after this delay, so they reflect the cards as they stand when
        // the flights begin.
        await Frames.Delay(_conf?.hide_delay ?? 0f, token);
        var targets = CollectTargets();
        // With no card to mark there is nothing left to show: the window closes rather than wait for nothing.
        if (targets.Count == 0)
        {
            CloseHandler?.Invoke();
            return;
        }
        var flights = new List<Task>();
        // The flights are started together and staggered by their place in the strip: with a delay
        // of 200 the cards get 0, 200 and 400 milliseconds.
        for (var i = 0; i < targets.Count; i++)
            flights.Add(FlyAsync(targets[i], i * (_conf?.projectile_delay_ms ?? 0), token));
        flights.Add(StartSoundAsync(token));
        // Waits for the sound as well as the flights, so the window doesn't close while either is
        // pending.
        await Task.WhenAll(flights);
        CloseHandler?.Invoke();
    }

    /// <summary>The cauldron marks of the cards whose orders pay a prize now, in the strip's order.</summary>
    public List<OrderActivityIconModelHolder> CollectTargets()
    {
        var strip = Tutorial.TutorialBoard.Screen(Node.World)?.Orders;
        // Without the order strip, the generator or the part there is nothing to aim at, and the
        // empty list makes the caller close the window.
        if (strip is null || _ordersPersistent?.Generator is not { } generator || _crazyCauldronsPart is not { } part)
            return [];
        var found = new List<(Order Order, OrderActivityIconModelHolder Holder)>();
        foreach (var order in generator.PAZ)
        {
            // Leaves out the activation order, inactive orders and those paying less than one
            // coin.
            if (
                (_activationOrderId != 0 && order.Id == _activationOrderId)
                || !order.IsActive()
                || order.GetRewardAmount(OrderRewardGenerator.COIN_ID) < 1
            )
                continue;
            // An order may have no card in the strip, or one whose node is already destroyed.
            if (strip.FindCard(order) is not { Node: { IsDestroyed: false } card })
                continue;
            var holder = card.GetComponentsInChildren<OrderActivityIconModelHolder>(true)
                .FirstOrDefault(h => h.IsActivityType(EnumActivityType.CRAZY_CAULDRONS));
            if (holder is null || !part.IsOrderValid(order))
                continue;
            found.Add((order, holder));
        }
        // The strip is synced with the found orders before IndexOf is asked, so the sort uses the
        // positions as they stand afterwards.
        strip.Sync(found.Select(f => f.Order).ToList());
        return found.OrderBy(f => strip.IndexOf(f.Order)).Select(f => f.Holder).ToList();
    }

    /// <summary>
    /// Brings one projectile to one card. The target and the token are checked again after the
    /// waits, because the card or the window may go away meanwhile, and a projectile that can't fly
    /// is given back through Release.
    /// </summary>
    private async Task FlyAsync(OrderActivityIconModelHolder target, int delay, CancellationToken token)
    {
        if (target.IsDestroyed || token.IsCancellationRequested || startFlyPosition is null)
            return;
        // Linked, so cancelling the window also cancels this request, while cancelling this source
        // alone leaves the other flights running.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var prms = new Assets.Params(Activate: true, Parent: startFlyPosition, WorldPositionStays: false);
        var (cancelled, instance) = await Assets
            .RequestAsync(_conf?.projectile ?? "", prms, cts)
            .SuppressCancellation();
        // The instance is checked before the cancelled flag: a cancelled request may still deliver
        // one, which then has to be released.
        if (instance is not { } projectile)
            return;
        if (cancelled || token.IsCancellationRequested)
        {
            Release(projectile);
            return;
        }
        // The stagger is counted from the moment the projectile is ready, so a slow load pushes
        // its flight back by that much.
        if (await Frames.DelayMilliseconds(delay, token).SuppressCancellation())
        {
            Release(projectile);
            return;
        }
        if (target.IsDestroyed || projectile.GetComponent<RewardVFXItem>() is not { } flight)
        {
            Release(projectile);
            return;
        }
        await flight
            .Play(
                _vfxManager ?? _factory.Get<VfxManager>(),
                startFlyPosition.Position,
                target.Node,
                0,
                () => Arrived(target),
                token
            )
            .SuppressCancellation();
    }

    // A flight cut short by the window's closing goes down with the window it was parented to: only one still
    // standing goes back to the pool.
    private static void Release(Node projectile)
    {
        // The check matters because a destroyed node must not be handed back to the pool.
        if (!projectile.IsDestroyed)
            Assets.Release(projectile);
    }

    /// <summary>
    /// Passed to the flight as its callback, so each card is refreshed by its own projectile and
    /// not by all of them at once.
    /// </summary>
    private void Arrived(OrderActivityIconModelHolder target)
    {
        PlaySound(_conf?.finish_fly_sfx);
        target.OrderViewModel?.Sync();
        if (target.Node.GetComponent<UIActivityOrderIconVisibility>() is { } visibility)
        {
            // Cleared before UpdateVisibility, so the update runs with the icon enabled.
            visibility.IsDisabled = false;
            visibility.UpdateVisibility();
        }
        // Reads the grade and the prize tooltip afresh from the part, so the mark shows the new
        // cauldron.
        target.Node.GetComponent<UIM2CrazyCauldronsOrderHolder>()?.UpdateValues();
    }

    private async Task StartSoundAsync(CancellationToken token)
    {
        // The sound plays only if its delay ran to the end; a cancelled delay yields true and
        // skips it.
        if (!await Frames.Delay(_conf?.start_fly_sfx_delay ?? 0f, token).SuppressCancellation())
            PlaySound(_conf?.start_fly_sfx);
    }

    private void PlaySound(string? name)
    {
        // A missing or empty name means no sound, so callers can pass optional settings unchecked.
        if (!string.IsNullOrEmpty(name))
            _soundProvider?.PlayOnceAt(name, Vector3.Zero);
    }

    protected override void OnDestroyed()
    {
        // Cancelling comes before disposing, since a disposed source throws on Cancel. The null
        // afterwards makes a second call harmless here.
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
        base.OnDestroyed();
    }
}
