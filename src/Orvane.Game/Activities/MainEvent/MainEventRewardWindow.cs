/*
 * Shows the stage start banner over the board and flies a smile to the card of each active order
 * that earns main event tokens. OpenAsync builds the window from its config, runs Initialize and
 * then Show on its screen, and closes the window once Show ends, while CloseWithTheBoard watches
 * for the board going away. Show first hides the marks on the cards; Land, or the loop at the end
 * of Show, brings them back. The _landed set tells that loop which marks are already showing.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Board.Screen;
using Orvane.Game.Orders;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The stage start window: it shows for one flight of smiles to every card that carries a sticker.</summary>
public sealed class MainEventRewardWindow : UIWindow<MainEventRewardScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    /// <summary>
    /// Opens the window, plays its flights and closes it; completes once it has closed. The banner belongs to the
    /// board: a player who leaves the board meanwhile takes it away with the board, not into the town.
    /// </summary>
    public static async Task OpenAsync(IFactory factory, Action? onUpdateVisibility)
    {
        // Without a config for the stage window nothing opens, and onUpdateVisibility is not
        // called.
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(ActivityMainEvent.StageWindowId) is not { } conf)
            return;
        var windows = factory.Get<IUIWindowManager>();
        var window = UIWindowManagerExtension.New<MainEventRewardWindow>(windows, conf.prefab, [conf.localization]);
        window.Meta.SortingLayerOverride = UIFromConfWindow.LayerName(conf.sorting_layer);
        window.Meta.HasBackgroundTint = conf.has_background_tint;
        await window.OpenAsync();
        using var shown = new CancellationTokenSource();
        // Runs beside Show and is not awaited; the shown token is what ends it when the banner
        // finishes first.
        CloseWithTheBoard(windows, window, shown.Token).Forget();
        if (window.Screen is { } screen)
        {
            screen.Initialize();
            await screen.Show(onUpdateVisibility);
        }
        // Cancelled before Close, so that the watcher stops waiting for the board once the banner
        // has run its course.
        shown.Cancel();
        window.Close();
    }

    // Closes the banner as soon as the board it stands over is no longer open (closing counts as gone).
    private static async Task CloseWithTheBoard(
        IUIWindowManager windows,
        MainEventRewardWindow window,
        CancellationToken token
    )
    {
        // SuppressCancellation gives true when the wait was cancelled, which means OpenAsync is
        // closing the window itself.
        if (await Frames.Until(() => windows.Find<UIM2Window>() is null, token).SuppressCancellation())
            return;
        window.Close();
    }
}

/// <summary>Sends a smile from the window to each card that carries a sticker, in the order the cards stand.</summary>
[HeldBy("MainEventRewardScreenHolder")]
public sealed class MainEventRewardScreen : ActivitySimpleScreen, IViewModel
{
    public const string ProjectilePath = "vfx/resource_vfx_main_event_reward_wnd";
    public const string OpenSfx = "ui/sound/sfx/ui/folk_likes/folk_likes_ui_open";
    public const string StartFlySfx = "ui/sound/sfx/ui/folk_likes/folk_like_swoosh";
    public const string FinishFlySfx = "ui/sound/sfx/ui/folk_likes/folk_likes_like_attach";

    public Node? startFlyPosition;
    public float hideDelay = 1;
    public int projectileDelayMs = 1;
    public float startFlySfxDelay = 1;

    [Inject]
    private OrdersPersistent _ordersPersistent = null!;

    [Inject]
    private ConfUIWindowLocalization _localization = null!;

    [InjectOptional]
    private VfxManager? _vfxManager = null;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    [NotCopied]
    private Action? _onUpdateVisibility;

    /// <summary>
    /// Marks already brought back during this showing, whether by a landing or by the final loop in
    /// Show.
    /// </summary>
    [NotCopied]
    private readonly HashSet<OrderActivityIconModelHolder> _landed = [];

    public Property<string> Title { get; } = new() { Value = "" };

    /// <summary>How many of the orders on the board carry a smile, told as the smiles fly to them.</summary>
    public Property<string> Description { get; } = new() { Value = "" };

    /// <summary>
    /// Has to run before Show: it binds this screen to its holder as the view model, so the
    /// description Show sets has somewhere to appear.
    /// </summary>
    public void Initialize()
    {
        Title.Value = _localization.title;
        Node.GetComponent<MainEventRewardScreenHolder>()?.SetViewModel(this, false);
    }

    public async Task Show(Action? onUpdateVisibility)
    {
        _onUpdateVisibility = onUpdateVisibility;
        var token = DestroyToken;
        var targets = GetTargets();
        // The cast gives null when the config holds another kind of localization, and Describe
        // then returns an empty text.
        Description.Value = Describe(_localization as ConfUIMainEventStageLocalization, targets.Count);
        // The marks go dark before the flights, so that each one can reappear as its smile lands.
        foreach (var target in targets)
            if (target.OrderViewModel is { } model)
                model.ShowMainEventReward.Value = false;
        Play(OpenSfx);
        if (await Frames.Delay(hideDelay, token).SuppressCancellation())
            return;
        var flights = new List<Task>();
        // The flights start together and each waits its own share: with projectileDelayMs at 150,
        // three cards wait 0, 150 and 300 ms.
        for (var i = 0; i < targets.Count; i++)
            flights.Add(StartFly(targets[i], i * projectileDelayMs, token));
        // One sound serves the whole volley. Its delay is awaited too, so with no targets the
        // banner still stays for hideDelay plus startFlySfxDelay, 1 + 1 by default.
        flights.Add(PlayStartFlySfx(token));
        // Cancellation is swallowed here so that the loop below still runs when the window is
        // closed in mid-flight.
        await Task.WhenAll(flights).SuppressCancellation();
        // A window closed before its smiles arrived still gives every card its mark back.
        foreach (var target in targets)
            if (!_landed.Contains(target) && !target.IsDestroyed)
                ShowMark(target);
    }

    /// <summary>
    /// Picks the wording by count: 0 and 1 have texts of their own, and 3 is formatted into
    /// many_orders.
    /// </summary>
    public static string Describe(ConfUIMainEventStageLocalization? texts, int orders) =>
        texts is null ? ""
        : orders == 0 ? texts.no_order
        : orders == 1 ? texts.one_order
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.many_orders, orders);

    /// <summary>The mark holders of the cards that carry a sticker, in the order the cards stand.</summary>
    public List<OrderActivityIconModelHolder> GetTargets()
    {
        var targets = new List<(OrderActivityIconModelHolder holder, Order order)>();
        // With no board open there are no cards to fly to, and the list is empty.
        if (Factory.Find<IUIWindowManager>()?.Find<UIM2Window>()?.Screen?.Orders is not { } view)
            return [];
        var changed = new List<Order>();
        foreach (var order in _ordersPersistent.Generator?.POZ ?? [])
        {
            // The sticker is recognised by the order's reward: an active order counts when its
            // main event token amount is above zero.
            if (!order.IsActive() || order.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID) <= 0)
                continue;
            if (view.Find(order)?.CardObject is not { IsDestroyed: false } card)
                continue;
            // Inactive children are searched as well, since a mark may be hidden at this moment.
            var holder = card.GetComponentsInChildren<OrderActivityIconModelHolder>(true)
                .FirstOrDefault(h => h.IsActivityType(EnumActivityType.MAIN_EVENT));
            if (holder is null)
                continue;
            targets.Add((holder, order));
            changed.Add(order);
        }
        // The cards are synced before SortedOrders is read, so this method also updates the view
        // and is more than a query.
        view.Sync(changed);
        var sorted = view.SortedOrders;
        return [.. targets.OrderBy(t => IndexIn(sorted, t.order)).Select(t => t.holder)];
    }

    /// <summary>
    /// An order missing from the sorted list gets int.MaxValue and goes last; OrderBy is stable, so
    /// several such orders keep their POZ order.
    /// </summary>
    private static int IndexIn(IReadOnlyList<Order> sorted, Order order)
    {
        for (var i = 0; i < sorted.Count; i++)
            if (sorted[i] == order)
                return i;
        return int.MaxValue;
    }

    /// <summary>
    /// Loads the projectile first and waits out the delay afterwards, so loading time adds to the
    /// delay. When it ends without a landing, the mark is left for the last loop in Show.
    /// </summary>
    private async Task StartFly(OrderActivityIconModelHolder target, int delay, CancellationToken token)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var parent = startFlyPosition ?? Node;
        var (_, instance) = await Assets
            .RequestAsync(ProjectilePath, new Assets.Params(true, parent, false, true, false), cts)
            .SuppressCancellation();
        if (instance is null)
            return;
        // The window may have closed while the asset was loading, so the fresh instance is
        // destroyed instead of flown.
        if (cts.IsCancellationRequested)
        {
            Assets.Destroy(instance);
            return;
        }
        if (await Frames.DelayMilliseconds(delay, cts.Token).SuppressCancellation())
            return;
        if (instance.GetComponent<RewardVFXItem>() is not { } flight || _vfxManager is null)
        {
            Assets.Destroy(instance);
            return;
        }
        // Land runs as the callback of the flight's hit, so the mark and its sound come with the
        // arrival.
        await flight.Play(_vfxManager, parent.Position, target.Node, 0, () => Land(target), cts.Token);
    }

    /// <summary>
    /// Only a real arrival plays the attach sound; marks restored by Show go straight to ShowMark
    /// and stay silent.
    /// </summary>
    private void Land(OrderActivityIconModelHolder target)
    {
        Play(FinishFlySfx);
        ShowMark(target);
    }

    /// <summary>
    /// Records the card first, then syncs its order model and lifts the disabled flag on its icon.
    /// The visibility callback comes last, once per mark, so three cards mean three calls.
    /// </summary>
    private void ShowMark(OrderActivityIconModelHolder target)
    {
        _landed.Add(target);
        target.OrderViewModel?.Sync();
        if (target.Node.GetComponent<UIActivityOrderIconVisibility>() is { } visibility)
        {
            visibility.IsDisabled = false;
            visibility.UpdateVisibility();
        }
        _onUpdateVisibility?.Invoke();
    }

    /// <summary>
    /// Stays silent when the window closes before the delay is over.
    /// </summary>
    private async Task PlayStartFlySfx(CancellationToken token)
    {
        if (!await Frames.Delay(startFlySfxDelay, token).SuppressCancellation())
            Play(StartFlySfx);
    }

    private void Play(string sound) => _soundProvider?.PlayOnceAt(sound, Vector3.Zero);
}
