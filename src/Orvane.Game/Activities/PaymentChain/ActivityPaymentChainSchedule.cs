using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>The weekly slots of the payment chain.</summary>
public sealed class ActivityPaymentChainSchedule(
    ProtoPaymentChainSchedule proto,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, object?, bool> condition,
    IFactory? factory
) : ActivityWeeklySchedule<ProtoPaymentChainSchedule>(proto, time, configs, condition, factory)
{
    /// <summary>Where the content keeps the calendar's record.</summary>
    public const string RecordPath = "@offers/payment_chain/schedule";
}
