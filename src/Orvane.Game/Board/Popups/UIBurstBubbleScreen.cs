using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Payments;
using Orvane.Game.UIComponents;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Popups;

/// <summary>
/// Asks before a bubble bursts: for free, or for its price in gems, made up from the item paired with them where the
/// gems alone fall short, the button then showing both. A player short of both is offered the shop, or told so where
/// no shop can open (the store is not ready), the window staying as it is; the burst itself
/// is the bubble's script, run once the window has closed. Where the board offers a video for the bubble, the window
/// offers it too: the video is asked for once the window has gone, and its award bursts the bubble.
/// </summary>
public sealed class UIBurstBubbleScreen(
    ConfUIM2BurstBubbleLocalization texts,
    IEconomics economics,
    PairsItemHandler? pairs = null,
    IConfigs? configs = null
) : IViewModel
{
    public const string WindowId = "@windows/m2/burst_bubble";

    private M2E? _board;
    private IM2ItemBubble? _bubble;
    private M2Pos _cell = M2Pos.None;
    private ItemAmount _price = new();

    public Property<string> TextTitle { get; } = new() { Value = texts.title };
    public Property<string> TextDescription { get; } = new() { Value = texts.free_description };
    public Property<string> TextCancel { get; } = new() { Value = texts.cancel };
    public Property<string> TextBurst { get; } = new() { Value = texts.burst };
    public Property<string> Price { get; } = new() { Value = "" };
    public Property<string> Icon { get; } = new() { Value = "" };
    public Property<bool> IsFree { get; } = new() { Value = true };

    /// <summary>A video would burst this bubble instead of its gems.</summary>
    public Property<bool> ShowAdsAction { get; } = new();

    private bool _watchWhenGone;

    /// <summary>The opposite of <see cref="IsFree"/>, for the template's price plate.</summary>
    public Property<bool> IsPaid { get; } = new();

    private readonly PriceParts _parts = new(pairs, configs);

    public Property<bool> PaysWhole => _parts.PaysWhole;
    public Property<bool> PaysSplit => _parts.PaysSplit;
    public Property<string> CostIcon => _parts.CostIcon;
    public Property<string> PartFirstText => _parts.PartFirstText;
    public Property<string> PartSecondIcon => _parts.PartSecondIcon;
    public Property<string> PartSecondText => _parts.PartSecondText;

    public bool Free { get; private set; }

    public ItemAmount PriceAmount => _price;

    /// <summary>Closes the window with its animation; set by the window that shows this screen.</summary>
    public Action? CloseHandler { get; set; }

    /// <summary>Opens the shop when the price cannot be paid; none leaves the window as it is.</summary>
    public Func<Action, Task<bool>>? ShowShop { get; set; }

    /// <summary>Plays the rewards of a purchase made from this window; none when the template has no handler.</summary>
    public Action? ShowPurchaseRewards { get; set; }

    /// <summary>Shows the burst question for the bubble at a cell until it is answered or the board goes.</summary>
    public static void Open(
        IFactory factory,
        M2E board,
        IM2ItemBubble bubble,
        M2Pos cell,
        bool free,
        CancellationToken token
    ) => OpenAsync(factory, board, bubble, cell, free, token).Forget();

    private static async Task OpenAsync(
        IFactory factory,
        M2E board,
        IM2ItemBubble bubble,
        M2Pos cell,
        bool free,
        CancellationToken token
    )
    {
        if (token.IsCancellationRequested || BoardPopup.IsOpen<UIBurstBubbleWindow>(factory))
            return;
        // The bubble must not pop by itself while the player is asked about it.
        bubble.SetIsLocked(true);
        UIBurstBubbleScreenHolder? holder;
        try
        {
            holder = await BoardPopup.OpenAsync<UIBurstBubbleWindow, UIBurstBubbleScreenHolder>(factory, WindowId);
        }
        catch
        {
            bubble.SetIsLocked(false);
            throw;
        }
        if (holder?.Window is not UIFromConfWindow { Deps: [ConfUIWindow conf, ..] } window)
        {
            bubble.SetIsLocked(false);
            return;
        }
        if (token.IsCancellationRequested)
        {
            window.CloseImmediately();
            bubble.SetIsLocked(false);
            return;
        }
        var screen = new UIBurstBubbleScreen(
            conf.localization as ConfUIM2BurstBubbleLocalization ?? new(),
            factory.Get<IEconomics>(),
            factory.Find<PairsItemHandler>(),
            factory.Get<IConfigs>()
        )
        {
            CloseHandler = holder.Close,
        };
        var shop = factory.Find<IBillingWindowOpener>();
        if (shop is not null)
            screen.ShowShop = onClose => shop.TryShowBillingWindowAsync(false, onClose);
        screen.SetupBubble(board, bubble, cell, free);
        screen.WatchStock(factory.Find<IGameInventoryNotifier>());
        holder.Bind(screen, factory);
        BoardPopupLifetime.CloseWith(holder, window, token);
    }

    public void SetupBubble(M2E board, IM2ItemBubble bubble, M2Pos cell, bool free)
    {
        _board = board;
        _bubble = bubble;
        _cell = cell;
        Free = free;
        _price = bubble.GetPrice();
        IsFree.Value = free;
        IsPaid.Value = !free;
        TextTitle.Value = free ? texts.title : texts.paid_title;
        TextDescription.Value = free ? texts.free_description : texts.paid_description;
        ShowPrice();
        Icon.Value = bubble.GetIcon();
        ShowAdsAction.Value = !free && Item() is { } item && AdModule()?.IsAllowedForAdvertising(item) == true;
    }

    private IM2AdModule? AdModule() => _board?.ModuleManager.Find<IM2AdModule>();

    // The bubble as it stands on its cell now; none once something else stands there.
    private IM2Item? Item() =>
        _board is { } board
        && board.FieldItem.IsValid(EnumM2FieldLayer.Items, _cell)
        && board.FieldItem.At(EnumM2FieldLayer.Items, _cell) is { IsEmpty: false } item
        && ReferenceEquals(M2Extensions.GetComponent<IM2ItemBubble>(item), _bubble)
            ? item
            : null;

    private PairChangeWatch? _watch;

    /// <summary>Reads the price's parts again whenever the gems or the glass change, while the window is open.</summary>
    public void WatchStock(IGameInventoryNotifier? notifier)
    {
        _watch?.Dispose();
        _watch = new PairChangeWatch(notifier, pairs, ShowPrice);
    }

    /// <summary>Closes the window and, once it has gone and the bubble is free again, asks for the video.</summary>
    public void Action_Watch()
    {
        if (!ShowAdsAction.Value || IsGone)
            return;
        _watchWhenGone = true;
        CloseHandler?.Invoke();
    }

    private void ShowPrice() =>
        Price.Value = _parts
            .Show(_price, !Free)
            .First.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shown at the burst button when the player is short and no shop opens.</summary>
    public event Action<string>? NotEnough;

    /// <summary>Bursts the bubble: closes, then runs its script. Short of gems, the shop is offered instead.</summary>
    public void Action_Use()
    {
        if (!Free && !economics.CanSpend(_price.proto_id, _price.amount))
        {
            OfferShopAsync().Forget();
            return;
        }
        CloseHandler?.Invoke();
        if (_board is { } board && _bubble is { } bubble)
            M2Extensions.ExecuteBhv(board, bubble.Proto.use_bhv, _cell, Free);
    }

    // A shop that cannot open would leave the tap unanswered: the player is told what is lacking instead.
    private async Task OfferShopAsync()
    {
        var opened = ShowShop is { } shop && await shop(CheckForBuyPossibility);
        if (!opened && !IsGone && texts.not_enough.Length > 0)
            NotEnough?.Invoke(texts.not_enough);
    }

    /// <summary>Back from the shop: still short, the question ends; else the purchase is shown and the question stays.</summary>
    public void CheckForBuyPossibility()
    {
        if (IsGone)
            return;
        if (!economics.CanSpend(_price.proto_id, _price.amount))
        {
            CloseHandler?.Invoke();
            return;
        }
        ShowPrice();
        ShowPurchaseRewards?.Invoke();
    }

    /// <summary>Set once the window's template is gone.</summary>
    public bool IsGone { get; private set; }

    /// <summary>The window went: the bubble may pop again.</summary>
    public void Release()
    {
        IsGone = true;
        _watch?.Dispose();
        _watch = null;
        _bubble?.SetIsLocked(false);
        if (!_watchWhenGone)
            return;
        _watchWhenGone = false;
        if (Item() is { } item && AdModule() is { } ads && ads.IsAllowedForAdvertising(item))
            ads.Request(item);
    }
}

/// <summary>The bubble burst window.</summary>
public sealed class UIBurstBubbleWindow : UIFromConfWindow;

/// <summary>The burst template's root: shows the screen, lifts the gem counter for a paid burst, unlocks the bubble when it goes.</summary>
public sealed class UIBurstBubbleScreenHolder : BoardPopupHolder
{
    [NotCopied]
    private Node? _raisedCounter;

    public UIBurstBubbleScreen? Screen { get; private set; }

    public void Bind(UIBurstBubbleScreen screen, IFactory factory)
    {
        Screen = screen;
        Show(screen);
        if (Node.GetComponentInChildren<BillingRewardHandler>(includeInactive: true) is { } rewards)
            screen.ShowPurchaseRewards = rewards.ShowBillingSuccessEvent;
        if (!screen.Free)
            _raisedCounter = CounterLift.Raise(factory, Node, screen.PriceAmount.proto_id);
        screen.NotEnough += text =>
            (Node.FindDeep("Burst") ?? Node).ShowInfoFText(
                text,
                offset: System.Numerics.Vector3.Zero,
                rewriteOld: false
            );
    }

    public void Action_Use() => Screen?.Action_Use();

    public void Action_Watch() => Screen?.Action_Watch();

    protected override void OnDestroyed()
    {
        CounterLift.Lower(_raisedCounter);
        _raisedCounter = null;
        Screen?.Release();
        Screen = null;
        base.OnDestroyed();
    }
}
