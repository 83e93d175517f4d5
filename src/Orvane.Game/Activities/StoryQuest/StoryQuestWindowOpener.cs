using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>How every story quest window opens: only while a story quest runs, with its texts and the event.</summary>
public static class StoryQuestWindowOpener
{
    public static ActivityStoryQuest? Running(IFactory factory) =>
        factory
            .Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.STORY_QUEST)
            ?.FindImplementation<ActivityStoryQuest>();

    /// <summary>
    /// Opens the record's window with its texts and the running part; nothing without a running story quest. A window
    /// that shows the story's rewards loads their widgets and icons with itself, not on the spot while another load is
    /// under way.
    /// </summary>
    public static async Task<TWindow?> Open<TWindow>(IFactory factory, string id, bool showsRewards = false)
        where TWindow : UIFromConfWindow
    {
        if (Running(factory) is not { } part)
            return null;
        var configs = factory.Get<IConfigs>();
        var conf = configs.Get<ConfUIWindow>(ConfigHash.NumericId(id));
        var assets = showsRewards
            ? new RewardWidgetAssets(
                configs,
                new SimpleRewardPrefabSource(),
                part.GetCurrentRewards().Select(r => (IReadOnlyItemAmount)r.Item)
            )
            : null;
        return await UIFromConfWindow.SetupAndOpenAsync<TWindow>(factory, conf, null, [part], assets);
    }
}
