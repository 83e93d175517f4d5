using System.Globalization;
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Events;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Counters;
using Orvane.M2;
using Orvane.Records;

namespace Orvane.Game.Tweaks;

/// <summary>The service container a build of the developer menu acts on; every action asks it anew.</summary>
public sealed class TweaksContext(IFactory factory)
{
    public IFactory Fac { get; } = factory;
}

/// <summary>
/// Fills the one developer menu of the process with its tweaks, on every start of the game layer, so that each
/// button acts on the services of the current container.
/// </summary>
public static class Tweaks
{
    public const uint Coins = 140136229;
    public const uint Energy = 189904872;
    public const uint Crystals = 17780646;
    public const uint PaidCrystals = 163885984;
    public const uint Experience = 159921373;
    public const uint ExperienceLevel = 110595008;
    public const string StockMapPath = "@item/stock_map";

    private static TweaksContext? _ctx;

    /// <summary>The process-wide developer menu; none until the first game layer starts.</summary>
    public static TweakerInterface? CurrentInterface { get; private set; }

    /// <summary>The shell's step after the container is built: one interface for the process, refilled each time.</summary>
    public static void Start(IFactory factory)
    {
        CurrentInterface ??= new GameTweakerInterface(factory.Get<IConfigs>());
        CurrentInterface.Buttons.Clear();
        Build(CurrentInterface, new TweaksContext(factory));
    }

    /// <summary>Forgets the interface, so that a test starts from no menu as a new process would.</summary>
    public static void ResetForTests()
    {
        CurrentInterface = null;
        _ctx = null;
    }

    public static void Build(TweakerInterface ti, TweaksContext ctx)
    {
        _ctx = ctx;
        const TweakOpts Listed = TweakOpts.ShowOnDevice | TweakOpts.Repetitive;
        Resource(
            ti,
            ctx,
            "Money",
            Listed,
            TweakerTag.TECH,
            "Начисление монет",
            Stock(ctx, s => s.money, Coins),
            [100, 1000, -100, -1000, -1000000],
            (2, 1000000, "+100000")
        );
        Resource(
            ti,
            ctx,
            "Energy",
            Listed,
            TweakerTag.TECH,
            "Начисление энергии",
            Stock(ctx, s => s.energy, Energy),
            [100, 1000, -100, -1000]
        );
        Resource(
            ti,
            ctx,
            "Crystal",
            Listed,
            TweakerTag.ITEMS,
            "Начисление кристалов",
            Stock(ctx, s => s.crystal, Crystals),
            [100, 1000, -100, -1000]
        );
        Resource(
            ti,
            ctx,
            "CrystalPaid",
            TweakOpts.None,
            TweakerTag.ITEMS,
            "Начисление кристалов",
            Stock(ctx, s => s.crystal_paid, PaidCrystals),
            [50, -50]
        );
        Resource(ti, ctx, "xp", Listed, TweakerTag.ITEMS, "Начисление опыта", Stock(ctx, s => s.xp, Experience), [50]);
        Resource(
            ti,
            ctx,
            "xp level",
            Listed,
            TweakerTag.ITEMS,
            "Начисление уровня опыта",
            Stock(ctx, s => s.xp_level, ExperienceLevel),
            [1, -1]
        );
        Group(
            ti,
            "+Time",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "Добавляет время в игре",
            [
                ("+5s", "Добавить 5 секунд", () => AddTime(5)),
                ("+30s", "Добавить 30 секунд", () => AddTime(30)),
                ("+5m", "Добавить 5 минут", () => AddTime(300)),
                ("+30m", "Добавить 30 минут", () => AddTime(1800)),
                ("+1h", "Добавить 1 час", () => AddTime(3600)),
                ("+5h", "Добавить 5 часов", () => AddTime(18000)),
                ("+1d", "Добавить 1 день", () => AddTime(86400)),
                ("+5d", "Добавить 35 дней", () => AddTime(432000)),
            ]
        );
        Group(
            ti,
            "Pendings",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                ("Handle", "", () =>
                    (ctx.Fac.Find<Pendings.IPendingsService>() as Pendings.PendingsService)?.HandlePendings()
                ),
            ]
        );
    }

    // The resources are the content's own, as its stock map names them; the map is read when a button is clicked,
    // since the menu is built before the configuration is loaded.
    private static Func<uint> Stock(TweaksContext ctx, Func<Orvane.Schema.ConfStockMap, uint> pick, uint fallback) =>
        () =>
            ctx.Fac.Find<IConfigs>()?.Find<Orvane.Schema.ConfStockMap>(StockMapPath) is { } stocks && pick(stocks) > 0
                ? pick(stocks)
                : fallback;

    /// <summary>Grants an amount through an economics transaction opened with the debug event.</summary>
    public static void ItemAddDebug(TweaksContext ctx, uint protoId, long amount)
    {
        var analytic = ctx.Fac.Get<Analytic>();
        var economics = ctx.Fac.Get<IEconomics>();
        using (var info = analytic.BeginEconomics<EventDebug>())
        using (var transaction = economics.GetContext(info))
            transaction.Add(protoId, amount);
        UpdateAllResourceWidgets(ctx);
    }

    /// <summary>Takes an amount, never more than the balance.</summary>
    public static void ItemSpendDebug(TweaksContext ctx, uint protoId, long amount)
    {
        var analytic = ctx.Fac.Get<Analytic>();
        var economics = ctx.Fac.Get<IEconomics>();
        using (var info = analytic.BeginEconomics<EventDebug>())
        using (var transaction = economics.GetContext(info))
            transaction.Spend(protoId, Math.Min(amount, economics.Amount(protoId)));
        UpdateAllResourceWidgets(ctx);
    }

    public static void UpdateAllResourceWidgets(TweaksContext ctx) =>
        ctx.Fac.Find<ItemAmountWidgetRegistry>()?.SyncAllWidgets();

    /// <summary>Moves the trusted clock forward; without one there is nothing to move.</summary>
    public static void AddTime(double seconds)
    {
        if (_ctx?.Fac.Find<WallClock>() is not { } clock)
            return;
        clock.DebugIncNTPOffset(seconds);
        var now = _ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        var culture = CultureInfo.InvariantCulture;
        Log.Debug(
            "Current local time: "
                + DateTimeOffset.FromUnixTimeSeconds(now).LocalDateTime.ToString("t", culture)
                + ". Current UTC time: "
                + DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("t", culture)
        );
    }

    private static void Resource(
        TweakerInterface ti,
        TweaksContext ctx,
        string name,
        TweakOpts opts,
        TweakerTag tag,
        string tooltip,
        Func<uint> protoId,
        long[] amounts,
        (int At, long Amount, string Label)? oddOne = null
    )
    {
        var children = new List<(string, string, Action)>();
        foreach (var amount in amounts)
            children.Add(
                amount > 0
                    ? ($"+{amount}", "", () => ItemAddDebug(ctx, protoId(), amount))
                    : ($"{amount}", "", () => ItemSpendDebug(ctx, protoId(), -amount))
            );
        // The third coin button is labelled a hundred thousand but grants a million.
        if (oddOne is { } odd)
            children.Insert(odd.At, (odd.Label, "", () => ItemAddDebug(ctx, protoId(), odd.Amount)));
        if (name == "Energy")
            children.Add(
                ("Reset CD", "Сбрасывает кулдаун на покупку энергии", () =>
                    ctx.Fac.Find<M2EnergyShop>()?.DevResetEnergyPrice()
                )
            );
        Group(ti, name, opts, tag, tooltip, children, TweakerTag.ITEMS);
    }

    private static void Group(
        TweakerInterface ti,
        string name,
        TweakOpts opts,
        TweakerTag tag,
        string tooltip,
        List<(string Name, string Tooltip, Action Action)> children,
        TweakerTag childTag = TweakerTag.TECH
    )
    {
        var buttons = new List<TweakButtonBase>();
        foreach (var (childName, childTooltip, action) in children)
        {
            var childTags = childName == "Reset CD" ? TweakerTag.TECH : childTag;
            buttons.Add(
                ti.GetButton(
                    new TweakDescription(childName, childTooltip, [childTags.ToString()], TweakOpts.None, null),
                    action
                )
            );
        }
        ti.AddToolbarButtons(new TweakDescription(name, tooltip, [tag.ToString()], opts, null), buttons);
    }
}
