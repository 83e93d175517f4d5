using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Popups;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Boosters;

/// <summary>
/// Explains a booster: what it does, how many uses it has left and a picture of its use. In a second form it explains
/// an ice block: the item frozen inside and what it becomes once freed.
/// </summary>
public sealed class UIM2BoosterInfoScreen(
    ConfUIBoosterInfoWindow conf,
    ConfUIBoosterInfoLocalization texts,
    ConfUIIceInfoWindow iceConf,
    IConfigs configs,
    M2ProtoCache cache,
    Economy.PairsItemHandler? pairs = null
) : IViewModel
{
    public const string WindowId = "@windows/m2/booster_info";
    public const string IceWindowId = "@windows/m2/ice_info";

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextUse { get; } = new();
    public Property<string> UseAmount { get; } = new();
    public Property<bool> ShowHowItWork { get; } = new();
    public Property<bool> ShowUseCounterPlate { get; } = new();
    public Property<bool> ShowDebugAddBtn { get; } = new();

    /// <summary>The widget's template and its view model.</summary>
    public (string Prefab, IViewModel Model)? WidgetModel { get; private set; }

    /// <summary>The picture of the booster, or of the frozen item.</summary>
    public UIM2ItemViewModel ItemView { get; } = new(null, (_, _) => { });

    /// <summary>The booster shown; none for ice.</summary>
    public ProtoM2ItemBooster? Booster { get; private set; }

    /// <summary>Opens the window for a booster item; nothing when it is none or one is open already.</summary>
    public static async Task<UIM2BoosterInfoScreen?> Open(IFactory factory, IM2Item item)
    {
        if (M2Extensions.GetComponent<IM2Booster>(item) is not { } booster)
            return null;
        if (await OpenWindow(factory) is not { } opened)
            return null;
        opened.Screen.SetupBooster(booster, item.Health);
        opened.Holder.Bind(opened.Screen);
        return opened.Screen;
    }

    /// <summary>Opens the window for an ice block; the callback runs when the window closes.</summary>
    public static async Task<UIM2BoosterInfoScreen?> OpenIce(
        IFactory factory,
        M2MergeRule mergeRule,
        IM2ItemIce ice,
        Action? onClose
    )
    {
        if (await OpenWindow(factory) is not { } opened)
            return null;
        if (onClose is not null && opened.Holder.Window is { } window)
            window.DelegateOnClose += onClose;
        opened.Screen.SetupIce(ice, mergeRule);
        opened.Holder.Bind(opened.Screen);
        return opened.Screen;
    }

    private static async Task<(UIM2BoosterInfoScreen Screen, UIM2BoosterInfoScreenHolder Holder)?> OpenWindow(
        IFactory factory
    )
    {
        var configs = factory.Get<IConfigs>();
        var iceConf = configs.Find<ConfUIIceInfoWindow>(IceWindowId)
            ?? throw new InvalidOperationException("Invalid config: " + IceWindowId);
        var holder = await BoardPopup.OpenAsync<UIM2BoosterInfoWindow, UIM2BoosterInfoScreenHolder>(
            factory,
            WindowId,
            iceConf
        );
        if (holder?.Window is not UIFromConfWindow { Deps: [ConfUIBoosterInfoWindow conf, ..] })
            return null;
        var screen = new UIM2BoosterInfoScreen(
            conf,
            conf.localization as ConfUIBoosterInfoLocalization ?? new(),
            iceConf,
            configs,
            factory.Get<M2ProtoCache>(),
            factory.Find<Economy.PairsItemHandler>()
        );
        screen.ShowDebugAddBtn.Value = Shell.DeveloperMode.Enabled;
        return (screen, holder);
    }

    /// <summary>Fills the window from a booster with its health: a booster of health h has h + 1 uses.</summary>
    public void SetupBooster(IM2Booster booster, int health)
    {
        Booster = booster.Proto;
        TextTitle.Value = booster.Proto.name;
        TextDescription.Value = texts.description;
        TextUse.Value = texts.use;
        UseAmount.Value = (health + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowHowItWork.Value = true;
        ShowUseCounterPlate.Value = true;
        var widget = GetWidgetConf(conf.widgets, booster.Proto.type);
        WidgetModel = widget is null ? null : (widget.prefab, InfoWidget(booster.Proto, widget));
        ShowItem(booster.Proto.EnsureIcon(0), "");
    }

    /// <summary>Fills the window from an ice block: the frozen item, and what it merges into.</summary>
    public void SetupIce(IM2ItemIce ice, M2MergeRule mergeRule)
    {
        Booster = null;
        // The developer's spawn button places boosters; ice is only ever made by its mode.
        ShowDebugAddBtn.Value = false;
        var shown = ice.GetProto();
        var icon = shown?.EnsureIcon(0) ?? "";
        TextTitle.Value = shown?.name ?? "";
        TextDescription.Value = iceConf.widget_title;
        TextUse.Value = "";
        UseAmount.Value = "";
        ShowHowItWork.Value = true;
        ShowUseCounterPlate.Value = false;
        var result = icon;
        if (
            shown is not null
            && mergeRule.GetSequence(shown.id) is { } sequence
            && sequence.Next(shown.id) is var next and not 0
            && configs.Find<ProtoM2Item>(next) is { } merged
        )
            result = merged.EnsureIcon(0);
        var widget = new UIM2IceInfoWidget();
        widget.TextDescription.Value = iceConf.widget_description;
        widget.Icon.Value = icon;
        widget.ResultIcon.Value = result;
        WidgetModel = (iceConf.widget_prefab, widget);
        ShowItem(icon, ice.Proto.EnsureIcon(0));
    }

    /// <summary>The record of the booster's type, else the one of type None.</summary>
    public static ConfUIBoosterInfoWidget? GetWidgetConf(
        IReadOnlyList<ConfUIBoosterInfoWidget> widgets,
        EnumM2BoosterType type
    ) =>
        widgets.FirstOrDefault(w => w.type == type)
        ?? (type == EnumM2BoosterType.None ? null : widgets.FirstOrDefault(w => w.type == EnumM2BoosterType.None));

    /// <summary>Asks the board to place one more of the shown booster; the button shows only in developer mode.</summary>
    public void Action_DebugAddSelectedItem()
    {
        if (Booster is { } booster && ShowDebugAddBtn.Value)
            EventBus.Fire(new DebugSpawnM2Item(booster));
    }

    private UIM2BoosterInfoWidget InfoWidget(ProtoM2ItemBooster booster, ConfUIBoosterInfoWidget widget)
    {
        UIM2BoosterInfoWidget model = booster.type switch
        {
            EnumM2BoosterType.LevelUp => new UIM2BoosterLevelUpInfoWidget(),
            EnumM2BoosterType.Split => new UIM2BoosterSplitInfoWidget(),
            EnumM2BoosterType.CopyPaste => new UIM2BoosterCopyPastInfoWidget(),
            EnumM2BoosterType.TimerSkip => new UIM2BoosterTimerSkipInfoWidget(),
            EnumM2BoosterType.BaloonPopup => new UIM2BoosterBurstBubbleInfoWidget(),
            _ => new UIM2BoosterInfoWidget(),
        };
        model.TextDescription.Value = widget.description;
        if (model.ShowsPrice)
        {
            model.Money.Value = widget.money;
            var value = cache.GetPrice(widget.target_id);
            model.Price.Value = ComputePrice(value, booster.use_price_modifier);
            model.ShowPrice.Value = model.Price.Value > 0;
            model.ShowParts(
                new Economy.PriceParts(pairs, configs),
                new ItemAmount { proto_id = value.proto_id, amount = model.Price.Value }
            );
        }
        return model;
    }

    /// <summary>The target's price scaled by the booster's modifier, rounded up.</summary>
    public static long ComputePrice(ItemAmount price, float modifier) => (int)MathF.Ceiling(price.amount * modifier);

    private void ShowItem(string icon, string blockIcon)
    {
        ItemView.Icon.Value = icon;
        ItemView.BlockIcon.Value = blockIcon;
        ItemView.Identified.Value = true;
        ItemView.ShowMax.Value = false;
        ItemView.ShowSelected.Value = true;
    }
}

/// <summary>The "how it works" part of the booster info; a type that saves gems shows what the effect is worth.</summary>
public class UIM2BoosterInfoWidget : IViewModel
{
    public Property<string> TextDescription { get; } = new();
    public Property<long> Money { get; } = new();
    public Property<long> Price { get; } = new();

    /// <summary>Shown when the effect has a worth in gems to tell.</summary>
    public Property<bool> ShowPrice { get; } = new();

    /// <summary>Whether this type shows the worth of its effect.</summary>
    public virtual bool ShowsPrice => false;

    private Economy.PriceParts? _parts;

    // The worth shows as a use would be paid now: in its one item, or in gems and the sea glass that makes them up.
    public Property<bool> PaysWhole => Parts.PaysWhole;
    public Property<bool> PaysSplit => Parts.PaysSplit;
    public Property<string> CostIcon => Parts.CostIcon;
    public Property<string> PartFirstText => Parts.PartFirstText;
    public Property<string> PartSecondIcon => Parts.PartSecondIcon;
    public Property<string> PartSecondText => Parts.PartSecondText;

    private Economy.PriceParts Parts => _parts ??= new Economy.PriceParts(null, null);

    // Paid whole, the amount is the price itself, so the plain row keeps showing Price.
    internal void ShowParts(Economy.PriceParts parts, ItemAmount price)
    {
        _parts = parts;
        parts.Show(price, ShowPrice.Value);
    }
}

public sealed class UIM2BoosterLevelUpInfoWidget : UIM2BoosterInfoWidget
{
    public override bool ShowsPrice => true;
}

public sealed class UIM2BoosterSplitInfoWidget : UIM2BoosterInfoWidget;

public sealed class UIM2BoosterCopyPastInfoWidget : UIM2BoosterInfoWidget
{
    public override bool ShowsPrice => true;
}

public sealed class UIM2BoosterTimerSkipInfoWidget : UIM2BoosterInfoWidget;

public sealed class UIM2BoosterBurstBubbleInfoWidget : UIM2BoosterInfoWidget
{
    public override bool ShowsPrice => true;
}

/// <summary>The ice part of the window: the frozen item and what it merges into.</summary>
public sealed class UIM2IceInfoWidget : IViewModel
{
    public Property<string> TextDescription { get; } = new();
    public Property<string> Icon { get; } = new();
    public Property<string> ResultIcon { get; } = new();
}

/// <summary>The booster info window, which also explains ice.</summary>
public sealed class UIM2BoosterInfoWindow : UIFromConfWindow;

/// <summary>The booster info template's root: shows the screen, its widget and its item picture.</summary>
public sealed class UIM2BoosterInfoScreenHolder : BoardPopupHolder
{
    [NotCopied]
    private NameBoundView? _widgetView;

    public UIM2BoosterInfoScreen? Screen { get; private set; }

    public void Bind(UIM2BoosterInfoScreen screen)
    {
        Screen = screen;
        Show(screen);
        Node.GetComponentInChildren<UIM2ItemViewHolder>(includeInactive: true)?.Bind(screen.ItemView);
        _widgetView?.Dispose();
        _widgetView = null;
        if (screen.WidgetModel is not { } widget)
            return;
        var parent = Node.FindDeep("Widget") ?? Node;
        foreach (var child in parent.Children.ToList())
            child.Destroy();
        if (World!.Assets.Template(widget.Prefab) is not { } template)
            throw new InvalidOperationException("Missing template " + widget.Prefab);
        _widgetView = NameBoundView.Bind(template.Instantiate(parent), widget.Model);
    }

    public void Action_DebugAddSelectedItem() => Screen?.Action_DebugAddSelectedItem();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _widgetView?.Dispose();
        _widgetView = null;
    }
}
