using Orvane.Core;
using Orvane.Game.AbTests;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// What condition scripts may ask about the running live events and the player's payments. Each answer comes from
/// its service when that service has been made, and is the stated neutral answer before.
/// </summary>
public sealed class ActivityFunctionBindings
{
    private const string File = "game/activities";

    private static IFactory? Factory => TRELKIntegration.Factory;

    public void Register(Types types, GameEnumBindings enums)
    {
        var t = new NativeTable(types.ns, File);
        t.Func("RoyalLeagueTutorialFunnel", enums.FunnelAction.Arg("action"), SendFunnel);
        t.Func("IsActiveActivity", enums.ActivityType.Arg("activity_type"), Codecs.Bool, type =>
            Running(type)?.State == EnumActivityState.ACTIVE
        );
        t.Func(
            "IsActivityRoundState",
            enums.ActivityType.Arg("activity_type"),
            enums.RoundState.Arg("round_state"),
            Codecs.Bool,
            (type, state) =>
                Running(type) is { } activity && activity.Parts.OfType<IActivityRound>().Any(r => r.RoundState == state)
        );
    }

    public void RegisterBilling(NativeTable t)
    {
        t.Func("BillingIsReady", Codecs.Bool, () => Find<Billing>()?.IsReady() ?? false);
        t.Func("IsPayingUser", Codecs.Bool, () => Find<IAnalyticsPlayerProfile>()?.LastPaymentTime > 0);
        t.Func("ABTestGetGroup", Codecs.UInt.Arg("test_proto_id"), Codecs.Int, id =>
            Find<ABTesting>()?.GetGroupFromConf(id) ?? -1
        );
        // Lifetime value is not computed on the client; scripts always read 0.
        t.Func("LTV", Codecs.Int, () => 0);
        t.Func("PaymentCountForLastNDays", Codecs.UInt.Arg("days"), Codecs.Int, days =>
            Find<PaymentsHistory>()?.GetPaymentsCountInInterval(Seconds(days)) ?? 0
        );
        t.Func("PaymentSumForLastNDays", Codecs.UInt.Arg("days"), Codecs.Float, days =>
            Find<PaymentsHistory>()?.GetPaymentsSumInInterval(Seconds(days)) ?? 0
        );
        t.Func("IsPayer", Codecs.Bool, () => Find<PaymentsHistory>()?.GetPaymentsCount() > 0);
    }

    /// <summary>Whole seconds of that many days; a span past the runtime's range fails the script.</summary>
    private static long Seconds(uint days) => (long)TimeSpan.FromDays(days).TotalSeconds;

    private static IActivity? Running(EnumActivityType type) =>
        Find<IActivityManager>()?.FindRunningActivityByType(type);

    private static void SendFunnel(EnumRoyalLeagueTutorialFunnelAction action)
    {
        if (Running(EnumActivityType.ROYAL_LEAGUE)?.FindImplementation<IActivityTutorialFunnel>() is { } league)
            league.SendTutorialFunnel(action);
    }

    private static T? Find<T>()
        where T : class => Factory?.Find<T>();
}
