using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Game.Shell.States;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Windows;

/// <summary>The popup queue's share of the container, and its tie to the frame and to the game states.</summary>
public static class PopupBindings
{
    public const string ContextId = "@ui_context";
    public const string SchedulerId = "@ui_scheduler";

    /// <summary>The popup context and the scheduler that queues popups over it.</summary>
    public static void BindUIContextAndUIScheduler(IFactory factory)
    {
        factory.BindCreator<UIContext>(() => new UIContext(factory.Get<IConfigs>().Get<ConfUIContext>(ContextId)));
        factory.BindCreator<UIScheduler>(() =>
            new UIScheduler(factory.Get<UIContext>(), factory.Get<IConfigs>().Get<ConfUIScheduler>(SchedulerId))
        );
    }

    /// <summary>Once configuration is loaded the queue ticks every frame; each game state sets its own rules.</summary>
    public static void Start(IFactory factory, UpdateManager updates) =>
        updates.Add(new UISchedulerUpdateController(factory.Get<UIScheduler>()));
}

/// <summary>Ticks the popup queue once a frame; a failure in it is logged and the next frame runs as usual.</summary>
public sealed class UISchedulerUpdateController(UIScheduler scheduler) : IUpdateDelegate
{
    public void Update()
    {
        try
        {
            scheduler.Tick();
            scheduler.TryShow();
        }
        catch (Exception e)
        {
            Log.Error("Error in UISchedulerUpdateController.Update: '" + e.Message + "'");
        }
    }
}
