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

/// <summary>Binds a template straight to the running story quest: its lobby icon, its story picture, its tap.</summary>
public sealed class StoryQuestButton : ModelHolder<ActivityStoryQuest>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityStoryQuest? _part = null;

    public void FinishInjection()
    {
        if (_part is not null)
            SetViewModel(_part, false);
    }
}
