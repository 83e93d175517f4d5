using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>Economics context: debug spawning, developer tweaks and debug order rewards.</summary>
[EconomicsEvent(EnumContext.Debug)]
public sealed partial class EventDebug : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a change made by the board; the board always forces its context.</summary>
[EconomicsEvent(EnumContext.M2SpawnItem)]
public sealed partial class EventM2ResourceFlow : AnalyticsEvent, ISubcontextEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: a refill of a regenerating stock, under the context its configuration names.</summary>
[EconomicsEvent]
public sealed partial class EventGeneratedResource : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a purchase in the board's energy shop.</summary>
public sealed partial class EventEnergyPurchase : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.EnergyPurchase;
    public int index;
}

/// <summary>Economics context: the reward of a delivered order.</summary>
[EconomicsEvent(EnumContext.OrderCompleted)]
public sealed partial class EventOrderCompleted : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a cupboard slot unlocked on the board.</summary>
[EconomicsEvent(EnumContext.CupboardUnlockSlot)]
public sealed partial class EventCupboardUnlockSlot : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a new experience level opening.</summary>
[EconomicsEvent(EnumContext.NextXpLevel)]
public sealed partial class EventOpenNextXpLevel : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a quest completing.</summary>
[EconomicsEvent(EnumContext.CompleteQuest)]
public sealed partial class EventCompleteQuest : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: the grants of a new player's first state.</summary>
[EconomicsEvent(EnumContext.InitialGameState)]
public sealed partial class EventInitialGameState : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: the claim of a grant the server held for the player.</summary>
[EconomicsEvent(EnumContext.InitialGameState)]
public sealed partial class EventPendingReward : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a daily shop offer; a free one reports itself as FreeShopSpecial.</summary>
[EconomicsEvent(EnumContext.GemsPaymentShopSpecial)]
public sealed partial class ShopDailySpecial : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: the sign-in reward.</summary>
[EconomicsEvent(EnumContext.AuthReward)]
public sealed partial class AuthRewardClaimedEvent : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: a paid change of name.</summary>
[EconomicsEvent(EnumContext.ChangeNickname)]
public sealed partial class ChangeNicknameEvent : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: an accepted satisfaction survey.</summary>
[EconomicsEvent(EnumContext.SatisfactionSurveyComplete)]
public sealed partial class EventSatisfactionSurveyComplete : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: the reward of a watched advert.</summary>
[EconomicsEvent(EnumContext.RewardedAd)]
public sealed partial class RewardedAdEvent : AnalyticsEvent, IEconomicsEvent;

/// <summary>Economics context: the reward of an activity milestone.</summary>
public sealed partial class EventActivityMilestoneReward : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public ulong activity_id;
    public int milestone_index;
}

/// <summary>Economics context: a reward claim of the main event.</summary>
[EconomicsEvent(EnumContext.MainEventInventory)]
public sealed partial class MainEventInventory : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: a reward of the crazy cauldrons.</summary>
[EconomicsEvent(EnumContext.MainEventInventory)]
public sealed partial class CrazyCauldronsInventory : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: the starter bonus claim.</summary>
[EconomicsEvent(EnumContext.StarterBonusReward)]
public sealed partial class StarterBonusRewardEvent : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: lucky river tokens from a merge.</summary>
[EconomicsEvent(EnumContext.LuckyRiverMergeItem)]
public sealed partial class LuckyRiverMergeM2Item : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: a league point exchange.</summary>
[EconomicsEvent(EnumContext.RoyalLeagueExchange)]
public sealed partial class EventRoyalLeagueExchange : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: a fast derby reward.</summary>
[EconomicsEvent]
public sealed partial class FastDerbyRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: a season pass reward claim; a captain's gift sets its own context.</summary>
[EconomicsEvent(EnumContext.SeasonPassFreeRewards)]
public sealed partial class SeasonPassRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: the season pass bank claim.</summary>
[EconomicsEvent(EnumContext.SeasonPassFinalChest)]
public sealed partial class SeasonPassBonusBankEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: story quest orders and rewards.</summary>
[EconomicsEvent(EnumContext.StoryOrder)]
public sealed partial class StoryOrderEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: special order chest and timer rewards.</summary>
[EconomicsEvent]
public sealed partial class SpecialOrderEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: sprint orders final rewards.</summary>
[EconomicsEvent(EnumContext.SprintOrdersReward)]
public sealed partial class SprintOrdersRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: sprint orders order rewards.</summary>
[EconomicsEvent(EnumContext.SprintOrdersCompleted)]
public sealed partial class SprintOrdersCompletedEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: league final rewards.</summary>
[EconomicsEvent(EnumContext.RoyalLeagueReward)]
public sealed partial class EventRoyalLeagueReward : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent;

/// <summary>Economics context: rewards of activity trackers, token parts and board sequences, under the context their configuration names.</summary>
public sealed partial class EventCustomContextReward : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public uint subcontext;
    public ulong event_proto_id;
}

/// <summary>Economics context: a stage claim that names its reward record.</summary>
public sealed partial class EventCustomContextRewardWithConfId
    : AnalyticsEvent,
        IActivityEconomicsEvent,
        IConfRewardEvent,
        IEconomicsEvent
{
    public EnumContext economics_context;
    public uint subcontext;
    public ulong event_proto_id;
    public uint conf_proto_id;
}

/// <summary>Economics context: lucky river milestone rewards.</summary>
[EconomicsEvent]
public sealed partial class LuckyRiverRewardEvent
    : AnalyticsEvent,
        IActivityEconomicsEvent,
        IConfRewardEvent,
        IEconomicsEvent;
