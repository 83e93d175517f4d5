using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Quests;

namespace Orvane.Game.Saves;

/// <summary>
/// Asks the save controller for a save soon after the player state changes anywhere, not only on the board: a built
/// mission, a new level, an event started or moved on are kept with the next frame's save, and each change of the
/// inventory (a prize collected, a price paid) counts toward a burst that is written once it settles. A game killed
/// a few seconds after such a change finds it again at the next start.
/// </summary>
public sealed class SaveRequests : IInventoryNotifier
{
    private readonly CustomSaveController _save;

    private SaveRequests(CustomSaveController save) => _save = save;

    /// <summary>Joins the services of a loaded game layer; they live exactly as long as the controller.</summary>
    public static void Watch(IFactory factory, CustomSaveController save)
    {
        var requests = new SaveRequests(save);
        factory.Find<IGameInventoryNotifier>()?.AddHandler(requests);
        if (factory.Find<QuestsManager>() is { } quests)
            quests.OnCompleteCurQuest += (_, _) => save.RequestSave();
        if (factory.Find<XpLevel>() is { } level)
            level.OnNewLevel += (_, _) => save.RequestSave();
        // A lesson's step or end is kept like the rest: a kill soon after does not show its words again.
        if (factory.Find<Tutorial.TutorialManager>() is { } tutorials)
            tutorials.OnChanged += _ => save.RequestSave();
        if (factory.Find<IActivityManager>() is { } activities)
        {
            activities.OnActivityStarted += _ => save.RequestSave();
            activities.OnActivityStateChange += (_, _) => save.RequestSave();
        }
    }

    // An add at a stock's cap grows nothing, and leaves nothing to keep.
    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        if (diff != 0)
            _save.RequestSave(1);
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        if (diff != 0)
            _save.RequestSave(1);
    }
}
