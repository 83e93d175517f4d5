/*
 * Assembles a playable merge board on a window's node and returns its parts as a BuiltBoard. Build
 * creates the view, drag and animator first because the engine takes them in its constructor, then
 * adds the modules, the item state providers and the drag listeners, which need the finished
 * engine. AddModules turns the option flags into modules and initialises them together. Services
 * fetched with Get are used directly, while those fetched with Find are optional and their part is
 * left out or defaulted when absent.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Ads;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Debug;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Ice;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.LuckyClick;
using Orvane.Game.Board.Modes;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// Puts a board together on a window's node, the same way for the player's main board and an event's board: the
/// field's view, the drag, the animator with its sounds and effects, the engine, its modules as the options choose
/// them, the marks on the field and the drop highlights. What stands on the board in plain sight is known to the player.
/// </summary>
public static class BoardBuilder
{
    public const string BubblesId = "@m2/bubbles";

    /// <summary>
    /// The host must already hold an M2Animator, and the options must supply popups when choice
    /// chests, boosters or bubbles are switched on; otherwise this throws partway through the
    /// build.
    /// </summary>
    public static BuiltBoard Build(IFactory factory, World world, Node host, BoardOptions options)
    {
        var (conf, field) = (options.Conf, options.Field);
        var configs = factory.Get<IConfigs>();
        Sprite? Sprites(string path) => world.Assets.Sprite(path);
        var view = new M2FieldView(field, Sprites, world.Assets.Template);
        // Setup runs before the view's Root and TileGrid are read, as the drag is created from
        // both.
        view.Setup(conf, host);
        var drag = M2DragAndDrop.Create(view.Root, view.TileGrid);
        var animator = Animator(factory, world, host, conf, options.Rule);
        var board = new M2E(
            new M2WorldCamera(world.Camera),
            conf,
            factory.Get<IM2ScriptHost>(),
            configs,
            field,
            view,
            drag,
            factory.Get<M2RandomGenerator>(),
            options.Rule,
            factory.Get<ITimeProvider>(),
            options.Resources,
            options.Analytics,
            animator,
            options.Tasks
        );
        // Second half of the animator's setup: the engine needed the animator object, and Init now
        // ties it to the same view, drag and field the engine uses.
        animator.Init(view, drag, field, conf);
        AddModules(factory, world, board, options);
        view.AttachExternalItemViewProvider(
            new M2ItemViewStateProvider(board, options.Orders, factory.Get<ITimeProvider>())
        );
        view.AttachExternalItemViewProvider(new M2ItemViewVfxStateProvider(board));
        // Refreshing after both providers are attached lets the items already on the field be
        // drawn with the states those providers give.
        view.RefreshStates(EnumM2FieldLayer.Items);
        var identified = factory.Get<M2IdentifiedItems>();
        // Locked items are left out, so an item still hidden on the field is not marked as
        // identified.
        M2Extensions.ForeachUnlockedItems(field, (_, item) => identified.Add(item.Proto!.id, false));
        if (factory.Find<Sessions.GameSessionManager>() is { } sessions)
            board.Notifications.Add(sessions);
        var (drop, booster) = ListenToDrags(factory, board, drag, view, Sprites("board/drop_target"), options);
        return new BuiltBoard(board, view, drag, animator, drop, booster);
    }

    /// <summary>The board's animator, with the settings its window's template gives it.</summary>
    private static M2MainAnimator Animator(IFactory factory, World world, Node host, ConfM2E conf, M2MergeRule rule)
    {
        // Inactive nodes are searched too, so a template may keep its settings on a switched-off
        // node.
        var settings = host.GetComponentInChildren<M2Animator>(includeInactive: true)
            ?? throw new InvalidOperationException("The board's window has no M2Animator");
        var animator = new M2MainAnimator(settings);
        // Sound variants are picked with world.VisualRandom rather than the M2RandomGenerator that
        // the engine and the bubbles draw from.
        animator.SetSoundManager(
            new M2SoundManager(factory.Get<IBoardSounds>(), conf.sounds, rule, n => world.VisualRandom.Range(0, n))
        );
        // Without an effects manager the animator simply gets none; the board is still built.
        if (factory.Find<UIComponents.VfxManager>() is { } vfx)
            animator.SetVfxManager(new M2VfxManager(vfx));
        return animator;
    }

    /// <summary>
    /// The developer's clicks and the spawner cooldowns on every board, the modules the options choose, and the
    /// generator module that makes what generators give, now and then luckily.
    /// </summary>
    private static void AddModules(IFactory factory, World world, M2E board, BoardOptions options)
    {
        // Order matters here: modules and attachments are registered first, Init runs once over
        // them, and the generator modes are attached last.
        var configs = factory.Get<IConfigs>();
        var modules = board.ModuleManager;
        if (Shell.DeveloperMode.Enabled)
            modules.Add(
                new M2DebugModule(
                    board,
                    new M2WorldCamera(world.Camera),
                    new BoardDebugInput(world.Input),
                    true,
                    options.InfoOpen,
                    proto => EventBus.Fire(new DebugSpawnM2Item(proto))
                )
            );
        modules.Add(new M2SpawnerModule(board));
        if (options.Has(BoardModuleSet.ChoiceChests))
            modules.Add(new M2PendingChoiceChestModule(board, Popups(options)));
        if (options.Has(BoardModuleSet.Wrappers))
            modules.Add(new M2ItemWrapperModule(board));
        if (options.Has(BoardModuleSet.Boosters))
            modules.Add(new M2BoosterModule(board, Popups(options)));
        if (options.Has(BoardModuleSet.Bubbles))
        {
            // The level is read through a lambda each time the module asks, so a level gained
            // during play counts at once; without an XpLevel service it is 0.
            var xp = factory.Find<Levels.XpLevel>();
            modules.Add(
                new M2BubbleGeneratorModule(
                    board,
                    configs.Find<ConfM2Bubbles>(BubblesId),
                    () => xp?.CurrentLevel ?? 0,
                    factory.Get<M2RandomGenerator>(),
                    configs,
                    Popups(options)
                )
            );
        }
        if (options.Has(BoardModuleSet.Ice))
            BoardIce.Attach(factory, board);
        // The flag alone is not enough: with no RewardScreen, or when Create returns null, the
        // board goes on without the reward layer.
        if (
            options.Has(BoardModuleSet.RewardLayer)
            && options.RewardScreen is { } screen
            && BoardRewardLayer.Create(factory, screen, board, world) is { } rewardLayer
        )
            modules.Add(rewardLayer);
        if (options.Has(BoardModuleSet.Ads))
            BoardAds.Attach(factory, board);
        // Created ahead of its registration because lucky clicks attach to this instance first.
        // The delegate is null when the flag is off, when there is no activity manager, or when
        // the manager does not implement the interface.
        var generators = new M2GeneratorModule(
            factory.Get<IM2ItemFactory>(),
            configs,
            options.Has(BoardModuleSet.EventsHearGenerators)
                ? factory.Find<Activities.IActivityManager>() as IActivityM2GeneratorCreateItemDelegate
                : null
        );
        if (options.Has(BoardModuleSet.LuckyClicks))
            LuckyClickSetup.Attach(factory, board, generators);
        modules.Add(generators);
        // A module added below this call would miss this initialisation, so new ones belong above
        // it.
        modules.Init();
        if (options.Has(BoardModuleSet.GeneratorModes))
            BoardModes.Attach(factory, board, generators);
    }

    /// <summary>
    /// Called only for modules that need popups, so a board without choice chests, boosters and
    /// bubbles may leave Popups null.
    /// </summary>
    private static Popups.BoardPopupPresenter Popups(BoardOptions options) =>
        options.Popups
        ?? throw new InvalidOperationException("The board's modules ask the player, but it has no popups");

    /// <summary>While an item is dragged no popup opens, and the cell it would merge on glows.</summary>
    private static (M2DropTargetHighlightController, M2BoosterTargetHighlightController?) ListenToDrags(
        IFactory factory,
        M2E board,
        M2DragAndDrop drag,
        M2FieldView view,
        Sprite? glow,
        BoardOptions options
    )
    {
        // Without a scheduler, dragging still works but nothing holds popups back.
        if (factory.Find<Orvane.UIKit.Popups.UIScheduler>() is { } scheduler)
            drag.AddListener(new UISchedulerHolderDragAndDropListener(scheduler));
        var drop = new M2DropTargetHighlightController(board);
        drop.Setup(glow, view.Root, view.TileGrid.CellSize);
        drag.AddListener(drop);
        // Boards without boosters get null as the second highlight, and BuiltBoard receives that
        // null, so its users must allow for it.
        if (!options.Has(BoardModuleSet.Boosters))
            return (drop, null);
        var booster = new M2BoosterTargetHighlightController(board);
        drag.AddListener(booster);
        return (drop, booster);
    }
}
