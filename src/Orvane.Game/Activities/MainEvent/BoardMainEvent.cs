using Orvane.Core;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>
/// The running main event's share of an open board: its icon, the refresh of the order cards as stickers come and
/// go, the stage start, and the rewards processor the event pays its claims through.
/// </summary>
public sealed class BoardMainEvent : IDisposable
{
    private readonly ActivityMainEvent _part;
    private readonly MainEventIconHolder? _icon;
    private readonly OrdersView? _orders;

    private BoardMainEvent(ActivityMainEvent part, MainEventIconHolder? icon, OrdersView? orders)
    {
        _part = part;
        _icon = icon;
        _orders = orders;
    }

    public static ActivityMainEvent? Running(IFactory factory) =>
        factory
            .Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.MAIN_EVENT)
            ?.FindImplementation<ActivityMainEvent>();

    /// <summary>Binds the icon to the running event, or hides it without one.</summary>
    public static BoardMainEvent? Attach(
        IFactory factory,
        MainEventIconHolder? icon,
        OrdersView? orders,
        RewardsProcessor? processor
    )
    {
        var part = Running(factory);
        SetupMainEventIcon(icon, part);
        if (part is null)
            return null;
        var board = new BoardMainEvent(part, icon, orders);
        part.OnAddOrderStickers += board.RefreshCards;
        part.OnRemoveOrderStickers += board.RefreshCards;
        part.OnStageStarted += board.OnMainEventStageStarted;
        part.OnRunEnded += board.OnRunEnded;
        if (processor is not null && icon is not null)
            part.SetMainEventRewardsProvider(
                new MainEventRewardsProcessor(processor, icon, factory.Get<IM2ItemInventoryBox>())
            );
        return board;
    }

    private static void SetupMainEventIcon(MainEventIconHolder? icon, ActivityMainEvent? part)
    {
        if (icon is not { IsDestroyed: false })
            return;
        if (part is null)
        {
            icon.Node.SetActive(false);
            return;
        }
        icon.SetViewModel(new MainEventIconViewModel(part), false);
        icon.Node.SetActive(true);
    }

    private void RefreshCards() => _orders?.SyncAll();

    /// <summary>The icon reads the event's count as it stands now, for smiles that came without a flight to it.</summary>
    public void RefreshIcon()
    {
        if (_icon is { IsDestroyed: false })
            _icon.UpdateStaticData();
    }

    /// <summary>A new stage: the icon shows 0 of the new requirement and the stage window is queued.</summary>
    public void OnMainEventStageStarted()
    {
        if (_icon is { IsDestroyed: false })
            _icon.UpdateStaticData();
        _part.ShowStageStartWindow();
    }

    // A run that ends while the board is open takes its icon with it; the next run's shows as the board opens again.
    private void OnRunEnded()
    {
        if (_icon is { IsDestroyed: false })
            _icon.Node.SetActive(false);
    }

    public void Dispose()
    {
        _part.OnRunEnded -= OnRunEnded;
        _part.OnAddOrderStickers -= RefreshCards;
        _part.OnRemoveOrderStickers -= RefreshCards;
        _part.OnStageStarted -= OnMainEventStageStarted;
        _part.ClearMainEventRewardsProvider();
    }
}
