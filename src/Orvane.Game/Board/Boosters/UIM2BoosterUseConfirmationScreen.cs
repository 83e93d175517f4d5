using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Popups;
using Orvane.Game.Economy;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Board.Boosters;

/// <summary>
/// Asks the player before a dropped booster acts: what it will do and what it costs. The price shows in the item it is
/// paid from, or in the two parts of its pair (gems, then the sea glass that makes them up) when the first falls short,
/// read again while the window is open whenever the gems or the glass change.
/// The answer is given exactly once, when the window goes: Confirmed only after a use the player can pay for, Canceled
/// on every other way out.
/// </summary>
public sealed class UIM2BoosterUseConfirmationScreen(
    ConfUIBoosterUseWindow conf,
    ConfUIBoosterUseLocalization texts,
    IEconomics economics,
    Game.Sounds.ISoundProvider? sounds,
    PairsItemHandler? pairs = null,
    IConfigs? configs = null
) : IViewModel
{
    public const string WindowId = "@windows/m2/booster_use_confirmation";

    private Action<EnumStatusConfirmation>? _callback;
    private ItemAmount _price = new();
    private ConfUIBoosterUseWidget? _widget;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextCancel { get; } = new();
    public Property<string> TextOk { get; } = new();
    public Property<string> Price { get; } = new();
    public Property<bool> IsFree { get; } = new();
    public Property<bool> IsPaid { get; } = new();
    public Property<bool> IsHasMoney { get; } = new();

    private readonly PriceParts _parts = new(pairs, configs);

    public Property<bool> PaysWhole => _parts.PaysWhole;
    public Property<bool> PaysSplit => _parts.PaysSplit;
    public Property<string> CostIcon => _parts.CostIcon;
    public Property<string> PartFirstText => _parts.PartFirstText;
    public Property<string> PartSecondIcon => _parts.PartSecondIcon;
    public Property<string> PartSecondText => _parts.PartSecondText;

    /// <summary>The use widget's template and its view model.</summary>
    public (string Prefab, UIM2BoosterWidget Model)? WidgetModel { get; private set; }

    public EnumStatusConfirmation Status { get; private set; } = EnumStatusConfirmation.Canceled;

    public ItemAmount PriceAmount => _price;

    /// <summary>Closes the window with its animation; set by the window that shows this screen.</summary>
    public Action? CloseHandler { get; set; }

    /// <summary>Shown when the player taps use without the price.</summary>
    public event Action<string>? NotEnough;

    /// <summary>Asks; the callback hears the answer once, also when the window cannot open or the board goes.</summary>
    public static void Open(
        IFactory factory,
        M2E board,
        IM2Booster booster,
        M2Pos cell,
        CancellationToken token,
        Action<EnumStatusConfirmation> callback
    ) => OpenAsync(factory, board, booster, cell, token, callback).Forget();

    private static async Task OpenAsync(
        IFactory factory,
        M2E board,
        IM2Booster booster,
        M2Pos cell,
        CancellationToken token,
        Action<EnumStatusConfirmation> callback
    )
    {
        if (token.IsCancellationRequested || BoardPopup.IsOpen<UIM2BoosterUseConfirmationWindow>(factory))
        {
            callback(EnumStatusConfirmation.Canceled);
            return;
        }
        var holder = await BoardPopup.OpenAsync<
            UIM2BoosterUseConfirmationWindow,
            UIM2BoosterUseConfirmationScreenHolder
        >(factory, WindowId);
        if (holder?.Window is not UIFromConfWindow { Deps: [ConfUIBoosterUseWindow conf, ..] } window)
        {
            callback(EnumStatusConfirmation.Canceled);
            return;
        }
        if (token.IsCancellationRequested)
        {
            window.CloseImmediately();
            callback(EnumStatusConfirmation.Canceled);
            return;
        }
        var screen = new UIM2BoosterUseConfirmationScreen(
            conf,
            conf.localization as ConfUIBoosterUseLocalization ?? new(),
            factory.Get<IEconomics>(),
            factory.Find<Game.Sounds.ISoundProvider>(),
            factory.Find<PairsItemHandler>(),
            factory.Get<IConfigs>()
        );
        screen.CloseHandler = holder.Close;
        screen.SetupBooster(board, booster, cell, callback);
        screen.WatchStock(factory.Find<IGameInventoryNotifier>());
        holder.Bind(screen, factory);
        BoardPopupLifetime.CloseWith(holder, window, token);
    }

    public void SetupBooster(M2E board, IM2Booster booster, M2Pos cell, Action<EnumStatusConfirmation> callback)
    {
        _callback = callback;
        Status = EnumStatusConfirmation.Canceled;
        TextTitle.Value = texts.title;
        TextCancel.Value = texts.refuse_btn;
        TextOk.Value = texts.agree_btn;
        _price = booster.GetPrice(board, cell);
        IsFree.Value = _price.amount == 0;
        IsPaid.Value = !IsFree.Value;
        ShowPrice();
        _widget = GetWidgetConf(conf.widgets, booster.Proto.type);
        TextDescription.Value = _widget?.description ?? "";
        var widget = UIM2BoosterWidget.For(booster.Proto.type);
        widget.Init(board, booster, cell);
        WidgetModel = _widget is null ? null : (_widget.prefab, widget);
    }

    private void ShowPrice()
    {
        Price.Value = _parts
            .Show(_price, IsPaid.Value)
            .First.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        IsHasMoney.Value = _price.amount >= 1 && economics.CanSpend(_price.proto_id, _price.amount);
    }

    private PairChangeWatch? _watch;

    /// <summary>Reads the price's parts again whenever the gems or the glass change, until the answer is given.</summary>
    public void WatchStock(IGameInventoryNotifier? notifier)
    {
        _watch?.Dispose();
        _watch = new PairChangeWatch(notifier, pairs, ShowPrice);
    }

    /// <summary>The record of the booster's type, else the one of type None.</summary>
    public static ConfUIBoosterUseWidget? GetWidgetConf(
        IReadOnlyList<ConfUIBoosterUseWidget> widgets,
        EnumM2BoosterType type
    ) =>
        widgets.FirstOrDefault(w => w.type == type)
        ?? (type == EnumM2BoosterType.None ? null : widgets.FirstOrDefault(w => w.type == EnumM2BoosterType.None));

    public void Action_Use()
    {
        if (_price.amount > 0 && !economics.CanSpend(_price.proto_id, _price.amount))
        {
            NotEnough?.Invoke(ShortText());
            return;
        }
        Status = EnumStatusConfirmation.Confirmed;
        if (_widget is { use_sound.Length: > 0 } && sounds is not null)
            sounds.PlayOnceAt(_widget.use_sound, System.Numerics.Vector3.Zero);
        CloseHandler?.Invoke();
    }

    /// <summary>
    /// The refusal, naming what the price is paid from: both members of its pair ("gems or sea glass"), since only the
    /// two together fall short, or its one item.
    /// </summary>
    public string ShortText()
    {
        if (!texts.not_enough.Contains("{0}", StringComparison.Ordinal))
            return texts.not_enough;
        uint[] from = pairs?.PairOf(_price.proto_id) is { } pair ? [pair.priority, pair.second] : [_price.proto_id];
        var names = from.Select(id => configs?.Find<ProtoItem>(id)?.name.ToLowerInvariant() ?? "")
            .Where(n => n.Length > 0)
            .ToList();
        return names.Count == 0
            ? texts.not_enough.Replace("{0}", "", StringComparison.Ordinal).TrimEnd()
            : texts.not_enough.Replace("{0}", string.Join(" or ", names), StringComparison.Ordinal);
    }

    public void Action_Cancel()
    {
        Status = EnumStatusConfirmation.Canceled;
        CloseHandler?.Invoke();
    }

    /// <summary>The window went: the answer held is given, once.</summary>
    public void Report()
    {
        _watch?.Dispose();
        _watch = null;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(Status);
    }
}

/// <summary>The booster use confirmation's window.</summary>
public sealed class UIM2BoosterUseConfirmationWindow : UIFromConfWindow;

/// <summary>The confirmation template's root: shows the screen and its use widget, and answers when it goes.</summary>
public sealed class UIM2BoosterUseConfirmationScreenHolder : BoardPopupHolder
{
    [NotCopied]
    private UIM2BoosterWidgetHolder? _widget;

    public UIM2BoosterUseConfirmationScreen? Screen { get; private set; }

    [NotCopied]
    private Node? _raisedCounter;

    public void Bind(UIM2BoosterUseConfirmationScreen screen, IFactory? factory = null)
    {
        Screen = screen;
        Show(screen);
        if (factory is not null && screen.PriceAmount.amount >= 1)
            _raisedCounter = CounterLift.Raise(factory, Node, screen.PriceAmount.proto_id);
        screen.NotEnough += text =>
        {
            var buy = Node.FindDeep("Use") ?? Node;
            buy.ShowInfoFText(text, offset: System.Numerics.Vector3.Zero, rewriteOld: false);
        };
        if (screen.WidgetModel is not { } widget)
            return;
        var parent = Node.FindDeep("Widget") ?? Node;
        if (World!.Assets.Template(widget.Prefab) is not { } template)
            throw new InvalidOperationException("Missing template " + widget.Prefab);
        var view = template.Instantiate(parent);
        _widget = view.GetComponent<UIM2BoosterWidgetHolder>()
            ?? throw new InvalidOperationException(
                "The use widget " + widget.Prefab + " has no UIM2BoosterWidgetHolder"
            );
        _widget.Bind(widget.Model);
    }

    public void Action_Use() => Screen?.Action_Use();

    public void Action_Cancel() => Screen?.Action_Cancel();

    protected override void OnDestroyed()
    {
        _widget?.Bind(null);
        _widget = null;
        CounterLift.Lower(_raisedCounter);
        _raisedCounter = null;
        Screen?.Report();
        Screen = null;
        base.OnDestroyed();
    }
}
