using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>
/// Offers the story quest's configured order, once, and frees its character from the other orders. It lives with the
/// orders, not with a run: a story order still posted when its run ended is paid its story's rewards here, and one
/// whose story the content no longer has is taken off the board as the game loads, before it can take anything.
/// </summary>
public sealed class ActivityStoryOrder
    : OrdersSource,
        IOrderCompletedDelegate,
        IOrderLoadedDelegate,
        IActivityM2OrderCoinPrefabPart,
        IActivityM2OrderPaysPart,
        IPersistent<DataGame>
{
    private readonly IActivityManager _activityManager;
    private readonly IOrderGenerator _orderGenerator;
    private readonly IBlankCreator _blankCreator;
    private readonly CharactersController _characters;
    private readonly IConfigs _configs;
    private readonly IFactory? _factory;

    public ActivityStoryOrder(
        IActivityManager activityManager,
        IOrderGenerator orderGenerator,
        IBlankCreator blankCreator,
        CharactersController characters,
        IConfigs configs,
        IFactory? factory = null
    )
    {
        _activityManager = activityManager;
        _orderGenerator = orderGenerator;
        _blankCreator = blankCreator;
        _characters = characters;
        _configs = configs;
        _factory = factory;
        if (factory is not null)
            orderGenerator.Notifications.Add(this, false);
        Logger.Debug("создан модуль ActivityStoryOrder (заказ c котом и пр.)");
    }

    public override EnumOrderSource Source => EnumOrderSource.ActivityStoryOrder;

    // Asked each time: a run archived while the board is open leaves no part behind, and the next run is found.
    private IActivityStoryQuestOrder? Activity =>
        _activityManager
            .FindRunningActivityByType(EnumActivityType.STORY_QUEST)
            ?.FindImplementation<IActivityStoryQuestOrder>();

    public override int CandidatesIgnoringSlotLimits() => Activity?.CanCreateOrder() == true ? 1 : 0;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate() =>
        Activity is { } part && part.CanCreateOrder()
            ? (_blankCreator.CreateFromConf(part.OrderConf, EnumOrderType.Event), Source)
            : (null, Source);

    public override void Accept()
    {
        if (Activity is { } part)
            ReplaceDuplicateCharacter(part.OrderConf.character);
    }

    public void ReplaceDuplicateCharacter(uint orderCharacter)
    {
        foreach (var order in _orderGenerator.PAZ)
        {
            if (order.Character.Id != orderCharacter)
                continue;
            var id = _characters.Replace(order);
            if (_configs.Find<ProtoCharacter>(id) is { } proto)
                order.ChangeCharacter(new Character(proto));
        }
    }

    // The run that posted the order is over (its part and its listening went with it), and no run that took the
    // same story on since pays it: the story the order was posted for pays it, in the order's one delivery.
    public void OnOrderCompleted(Order order)
    {
        if (Orphan(order) is not { } story || _factory is null)
            return;
        Logger.Debug("paying the story order of an ended run: " + order.Identifier);
        // As a run's own delivery does: the story's finds go back, its rewards are paid and the claim is reported.
        var generators = _configs.Find<ConfM2ItemSequence>(story.generator_sequence) ?? new();
        var items = _configs.Find<ConfM2ItemSequence>(story.items_sequence) ?? new();
        if (
            _factory.GetIfBound<M2ItemCupboard>() is { } cupboard
            && _factory.GetIfBound<IM2ItemInventoryBox>() is { } box
        )
            ActivityStoryQuest.TakeBackStoryItems(generators, items, cupboard, box);
        var analytic = _factory.Get<Analytics.Analytic>();
        if (story.rewards.Count > 0)
            new OrderResourceProvider(_factory.Get<Economy.IEconomics>(), analytic, _activityManager).Add(
                order,
                story.rewards
            );
        // The run the claim belonged to is gone, and with it its id and the time it was taken on.
        var e = analytic.New<Analytics.Catalogue.StoryOrder>();
        e.story_order_proto_id = story.id;
        var name = generators.strid ?? "";
        e.story_order_name = name[(name.LastIndexOf('/') + 1)..];
        e.action = (byte)Analytics.Catalogue.EnumStoryOrderAction.ClaimRewards;
        analytic.Fire(e);
    }

    /// <summary>The window that tells the player, on the board, of a story order an update took off it.</summary>
    public const string RemovedWindow = "@windows/story_quest_removed";

    // Told once: set as such an order leaves, kept in the save until the board has shown the word and it was closed,
    // so a player who quits before the board opens is told the next time it does.
    private bool _removedUntold;

    public bool RemovedUntold => _removedUntold;

    // The word waits among the board's greetings, under its window's id: a row not yet shown while it waits, none
    // once it is told.
    private static ulong RemovedWelcomeId => ConfigHash.NumericId(RemovedWindow);

    public void Load(DataGame dataGame)
    {
        if (dataGame.activity_m2_welcome.Any(row => row.activity_id == RemovedWelcomeId && !row.showed))
            TellThePlayer();
    }

    public void Save(DataGame dataGame)
    {
        if (_removedUntold)
            dataGame.activity_m2_welcome.Add(new DataActivityM2Welcome { activity_id = RemovedWelcomeId });
    }

    // A story order is paid by its story, found by the order's name. One whose story a content update removed, or
    // whose order it renamed, would pay nothing and still take the player's finds: it leaves the board untouched, and
    // leaves no mark that it was delivered, so a story that comes back under that name posts it again. The player is
    // told so the next time the board opens, once however many such orders went.
    public void OnOrderLoaded(Order order)
    {
        if (_factory is null || order.Type != EnumOrderType.Event || StoryOf(order) is not null)
            return;
        Log.Info(
            $"The story order '{order.Identifier}' is taken off the board: the content no longer has its story, so it "
                + "would pay nothing; nothing was taken from the player"
        );
        _orderGenerator.SpoilOrder(order);
        _orderGenerator.RemoveFromHistory(order);
        TellThePlayer();
    }

    private void TellThePlayer()
    {
        if (_removedUntold)
            return;
        _removedUntold = true;
        if (_factory?.Find<UIScheduler>() is not { } scheduler)
            return;
        var factory = _factory;
        // A word of the game's own, under no event's preset.
        scheduler.Add(
            () => _removedUntold,
            () => new UIStepTaskAction(ShowRemoved),
            EnumUISchedulerPreset.NONE,
            UIContextFlags.Board
        );

        async Task ShowRemoved()
        {
            if (_configs.Find<ConfUIWindow>(RemovedWindow)?.localization is not ConfUIAgreementLocalization texts)
            {
                Log.Warn("The story orders' notice has no window " + RemovedWindow + ": the player is not told");
                return;
            }
            await Content.UIInfoScreen.ShowAndWaitClose(
                factory,
                texts.title,
                texts.description,
                texts.btn_accept,
                RemovedWindow,
                ActivityStoryQuest.BadgePicture
            );
            _removedUntold = false;
        }
    }

    // The card of such an order shows what its story pays, as the run's card did; while a run lives, its part does.
    public bool TryGetCoinPrefab(Order order, out string prefab)
    {
        var ours = Activity is null && Orphan(order) is not null;
        prefab = ours ? ActivityStoryQuest.OrderPaysTemplate : null!;
        return ours;
    }

    public bool TryGetPays(Order order, out IReadOnlyList<(string Icon, long Amount)> items)
    {
        items =
            Activity is null && Orphan(order) is { } story
                ? [.. story.rewards.Select(r => (Quests.QuestsExtensions.GetIconForQuestWindow(r, _configs), r.amount))]
                : [];
        return items.Count > 0;
    }

    // The story of a story order that no running run pays.
    private ConfActivityStoryQuest? Orphan(Order order) =>
        order.Type != EnumOrderType.Event || Activity?.PaysFor(order) == true ? null : StoryOf(order);

    private ConfActivityStoryQuest? StoryOf(Order order) =>
        _configs
            .FindAll<ConfActivityStoryQuest>(null)
            .FirstOrDefault(s => string.Equals(s.order.identifier, order.Identifier, StringComparison.Ordinal));
}
