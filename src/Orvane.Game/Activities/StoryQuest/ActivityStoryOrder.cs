using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>Offers the story quest's configured order, once, and frees its character from the other orders.</summary>
public sealed class ActivityStoryOrder : OrdersSource
{
    private readonly IActivityManager _activityManager;
    private readonly IOrderGenerator _orderGenerator;
    private readonly IBlankCreator _blankCreator;
    private readonly CharactersController _characters;
    private readonly IConfigs _configs;

    public ActivityStoryOrder(
        IActivityManager activityManager,
        IOrderGenerator orderGenerator,
        IBlankCreator blankCreator,
        CharactersController characters,
        IConfigs configs
    )
    {
        _activityManager = activityManager;
        _orderGenerator = orderGenerator;
        _blankCreator = blankCreator;
        _characters = characters;
        _configs = configs;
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
}
