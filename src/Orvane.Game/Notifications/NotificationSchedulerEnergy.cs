/*
 * Plans the notification for full energy: SuggestNotification asks the regenerators how long the
 * refill takes, adds that to the device clock and hands the timeline one candidate, or none when
 * energy is not a generated stock.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>Suggests one notification for the moment the energy is full again, never sooner than the configured delay.</summary>
public sealed class NotificationSchedulerEnergy : NotificationScheduler
{
    private static readonly TaggedLogger _log = new(nameof(NotificationSchedulerEnergy), true);
    private readonly StockRegenators _stockRegenators;
    private readonly ConfStockMap _stockMap;
    private readonly long _delay;
    private readonly Func<DateTime> _deviceNow;

    [Factory]
    public NotificationSchedulerEnergy(
        StockRegenators stockRegenators,
        ConfLocalNotification conf,
        ConfLocalNotificationBaseType type,
        ConfStockMap stockMap
    )
        : this(stockRegenators, conf, type, stockMap, () => DateTime.Now) { }

    /// <summary>With the device clock given, for a test's fixed moment.</summary>
    public NotificationSchedulerEnergy(
        StockRegenators stockRegenators,
        ConfLocalNotification conf,
        ConfLocalNotificationBaseType type,
        ConfStockMap stockMap,
        Func<DateTime> deviceNow
    )
        : base(conf, type)
    {
        _stockRegenators = stockRegenators;
        _stockMap = stockMap;
        _delay = conf.min_delay_since_session;
        _deviceNow = deviceNow;
    }

    public override void SuggestNotification(INotificationTimeline timeline)
    {
        var energy = _stockMap.energy;
        if (!_stockRegenators.IsGenerated(energy))
            return;
        _log.Info("Suggest a notification ...");
        var now = _deviceNow();
        // The configured delay is the floor: with a delay of 3600 seconds, a refill in 1200
        // seconds gives 3600 and a refill in 9000 gives 9000.
        var full = Math.Max(_delay, _stockRegenators.SecondsUntilFullRegen(energy));
        // No invalidate time is set, so the planner may move this candidate later without dropping
        // it; without a message the planner skips it.
        timeline.AddToTimeline(
            new Notification(Type.group, Conf, Type, now.AddSeconds(full), null, NotificationMessages.Pick(Type), 0)
        );
    }
}
