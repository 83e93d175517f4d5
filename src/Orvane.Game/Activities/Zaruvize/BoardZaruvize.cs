using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>
/// The running zaruvize's share of an open board: its widget, shown while a round runs, the main window queued at a
/// round's start and end, and the order cards refreshed when their marks change.
/// </summary>
public sealed class BoardZaruvize : IDisposable
{
    private readonly ActivityZaruvize _part;
    private readonly ZaruvizeM2Widget? _widget;
    private readonly OrdersView? _orders;
    private readonly UIScheduler? _scheduler;

    private BoardZaruvize(ActivityZaruvize part, ZaruvizeM2Widget? widget, OrdersView? orders, UIScheduler? scheduler)
    {
        _part = part;
        _widget = widget;
        _orders = orders;
        _scheduler = scheduler;
    }

    public static ActivityZaruvize? Running(IFactory factory) =>
        factory
            .Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.ZARUVIZE)
            ?.FindImplementation<ActivityZaruvize>();

    /// <summary>Binds the widget to the running event, or hides it without one.</summary>
    public static BoardZaruvize? Attach(IFactory factory, M2E board, ZaruvizeM2Widget? widget, OrdersView? orders)
    {
        var part = Running(factory);
        if (part is null)
        {
            if (widget is { IsDestroyed: false })
                widget.Node.SetActive(false);
            return null;
        }
        var attached = new BoardZaruvize(part, widget, orders, factory.Find<UIScheduler>());
        part.OnCompleteRound += attached.OnCompleteZaruvizeRound;
        part.OnStartRound += attached.OnStartZaruvizeRound;
        part.OnUltraModeActivation += attached.RefreshCards;
        part.Sync();
        if (widget is { IsDestroyed: false })
        {
            widget.SetViewModel(part, false);
            widget.Init(board);
            widget.Node.SetActive(part.IsActiveRound.Value);
        }
        return attached;
    }

    /// <summary>A round has closed: the main window tells of it, and the widget goes until the next round.</summary>
    public void OnCompleteZaruvizeRound()
    {
        _scheduler?.Add(
            () => true,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(_part.ShowMainScreen),
            EnumUISchedulerPreset.ZARUVIZE_COMPLETE,
            UIContextFlags.Board
        );
        if (_widget is { IsDestroyed: false })
            _widget.Node.SetActive(false);
        RefreshCards();
    }

    /// <summary>A round has begun: its welcome is queued and the widget shows.</summary>
    public void OnStartZaruvizeRound()
    {
        _scheduler?.Add(
            () => true,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(_part.AsyncPerformWelcomeAction),
            EnumUISchedulerPreset.ZARUVIZE,
            UIContextFlags.Board
        );
        if (_widget is { IsDestroyed: false })
            _widget.Show();
        RefreshCards();
    }

    private void RefreshCards() => _orders?.SyncAll();

    public void Dispose()
    {
        _part.OnCompleteRound -= OnCompleteZaruvizeRound;
        _part.OnStartRound -= OnStartZaruvizeRound;
        _part.OnUltraModeActivation -= RefreshCards;
    }
}
