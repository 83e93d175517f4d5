/*
 * Wires a lucky click module into the board's generators in one call. Attach goes from the general
 * configuration to the player's segment and on to that segment's option, writes the choice into
 * the saved counters, builds the module over them and adds its parts before registering it. The
 * module and its order part share the same counters, option, level and difficulty lookups. The
 * orders must be loaded beforehand, because the order part needs their generator.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Resources;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.LuckyClick;

/// <summary>Builds the main board's lucky click for the player's segment and hands it to the generator module.</summary>
public static class LuckyClickSetup
{
    public const string ConfPath = "@m2/lucky_click/lucky_click";

    public static M2LuckyClickModule Attach(IFactory factory, M2E board, M2GeneratorModule generators)
    {
        var configs = factory.Get<IConfigs>();
        var conf = configs.Find<ConfM2LuckyClick>(ConfPath)
            ?? throw new InvalidOperationException($"Invalid config: {ConfPath}");
        var segment = factory.Get<PlayerSegments.IPlayerSegmentFilter>().GetSegment(conf.segments)
            ?? throw new InvalidOperationException($"{ConfPath}: no lucky click segment for the player");
        var option = configs.Find<ConfM2LuckyClickOption>(segment.option)
            ?? throw new InvalidOperationException($"Invalid config: {segment.option}");
        var data = factory.Get<M2LuckyClickPersistent>();
        // The option and segment are written before the module and the order part receive this
        // same object.
        data.Option = option;
        data.SegmentId = segment.id;
        var xp = factory.Get<XpLevel>();
        var difficulties = factory.Get<M2ItemDifficulties>();
        var random = World.Current!.Random;
        // Level and difficulty go in as functions, so each call reads the current value instead of
        // the one at setup.
        var module = new M2LuckyClickModule(
            data,
            board.MergeRule,
            conf,
            option,
            factory.Get<ITimeProvider>(),
            () => xp.CurrentLevel,
            configs,
            factory.Get<M2RandomGenerator>(),
            id => difficulties.GetDifficulty(id),
            segment.id,
            random.Value
        );
        // A missing link in this chain, such as no running activity, gives null, which the
        // comparison turns into false. The test runs again on each call.
        module.AddPart(
            new M2LCZaruvizePart(
                () =>
                    factory
                        .Find<Activities.IActivityManager>()
                        ?.FindRunningActivityByType(EnumActivityType.ZARUVIZE)
                        ?.FindImplementation<Activities.Board.IActivityUltraMode>()
                        ?.IsActiveMode == true,
                option
            )
        );
        module.AddPart(new M2LCComebackPart(option));
        module.AddPart(OrderPart(factory, board, option, data, xp, difficulties));
        // Registration comes after the parts, so an exception above leaves the generators without
        // a half-built module.
        generators.Add(module);
        generators.OnImprovedGeneratedItem = factory.Get<M2Stats>().OnImprovedGeneratedItem;
        return module;
    }

    private static M2LCOrderPart OrderPart(
        IFactory factory,
        M2E board,
        ConfM2LuckyClickOption option,
        M2LuckyClickPersistent data,
        XpLevel xp,
        M2ItemDifficulties difficulties
    )
    {
        var generator = factory.Get<OrdersPersistent>().Generator
            ?? throw new InvalidOperationException("The orders are not loaded");
        var field = new M2FieldDifficultyCalculator(
            id => difficulties.GetDifficulty(id),
            board.MergeRule,
            board.FieldItem,
            factory.Find<M2ItemCupboard>(),
            Shell.FactoryOptional.GetIfBound<IM2ItemInventoryBox>(factory)
        );
        return new M2LCOrderPart(new M2LuckyClickOrdersSource(generator), field, () => xp.CurrentLevel, option, data);
    }
}
