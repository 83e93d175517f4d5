using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>Economics context: debug spawning, developer tweaks and debug order rewards.</summary>
public sealed class EventDebug : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.Debug;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a change made by the board; the board always forces its context.</summary>
public sealed class EventM2ResourceFlow : AnalyticsEvent, ISubcontextEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.M2SpawnItem;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    uint ISubcontextEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: a refill of a regenerating stock, under the context its configuration names.</summary>
public sealed class EventGeneratedResource : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a purchase in the board's energy shop.</summary>
public sealed class EventEnergyPurchase : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.EnergyPurchase;
    public int index;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: the reward of a delivered order.</summary>
public sealed class EventOrderCompleted : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.OrderCompleted;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a cupboard slot unlocked on the board.</summary>
public sealed class EventCupboardUnlockSlot : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.CupboardUnlockSlot;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a new experience level opening.</summary>
public sealed class EventOpenNextXpLevel : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.NextXpLevel;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a quest completing.</summary>
public sealed class EventCompleteQuest : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.CompleteQuest;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: the grants of a new player's first state.</summary>
public sealed class EventInitialGameState : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.InitialGameState;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: the claim of a grant the server held for the player.</summary>
public sealed class EventPendingReward : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.InitialGameState;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a daily shop offer; a free one reports itself as FreeShopSpecial.</summary>
public sealed class ShopDailySpecial : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.GemsPaymentShopSpecial;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: the sign-in reward.</summary>
public sealed class AuthRewardClaimedEvent : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.AuthReward;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a paid change of name.</summary>
public sealed class ChangeNicknameEvent : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.ChangeNickname;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: an accepted satisfaction survey.</summary>
public sealed class EventSatisfactionSurveyComplete : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.SatisfactionSurveyComplete;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: the reward of a watched advert.</summary>
public sealed class RewardedAdEvent : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.RewardedAd;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: the reward of an activity milestone.</summary>
public sealed class EventActivityMilestoneReward : AnalyticsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public ulong activity_id;
    public int milestone_index;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }
}

/// <summary>Economics context: a reward claim of the main event.</summary>
public sealed class MainEventInventory : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.MainEventInventory;
    public ulong event_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }
}

/// <summary>Economics context: a reward of the crazy cauldrons.</summary>
public sealed class CrazyCauldronsInventory : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.MainEventInventory;
    public ulong event_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }
}

/// <summary>Economics context: the starter bonus claim.</summary>
public sealed class StarterBonusRewardEvent : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.StarterBonusReward;
    public ulong event_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }
}

/// <summary>Economics context: lucky river tokens from a merge.</summary>
public sealed class LuckyRiverMergeM2Item : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.LuckyRiverMergeItem;
    public ulong event_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }
}

/// <summary>Economics context: a league point exchange.</summary>
public sealed class EventRoyalLeagueExchange : AnalyticsEvent, IActivityIdEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.RoyalLeagueExchange;
    public ulong event_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }
}

/// <summary>Economics context: a fast derby reward.</summary>
public sealed class FastDerbyRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: a season pass reward claim.</summary>
public sealed class SeasonPassRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: the season pass bank claim.</summary>
public sealed class SeasonPassBonusBankEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.SeasonPassFinalChest;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: story quest orders and rewards.</summary>
public sealed class StoryOrderEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.StoryOrder;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: special order chest and timer rewards.</summary>
public sealed class SpecialOrderEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: sprint orders final rewards.</summary>
public sealed class SprintOrdersRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.SprintOrdersReward;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: sprint orders order rewards.</summary>
public sealed class SprintOrdersCompletedEvent : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.SprintOrdersCompleted;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: league final rewards.</summary>
public sealed class EventRoyalLeagueReward : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context = EnumContext.RoyalLeagueReward;
    public ulong event_proto_id;
    public uint subcontext;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: rewards of activity trackers, token parts and board sequences, under the context their configuration names.</summary>
public sealed class EventCustomContextReward : AnalyticsEvent, IActivityEconomicsEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public uint subcontext;
    public ulong event_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }
}

/// <summary>Economics context: a stage claim that names its reward record.</summary>
public sealed class EventCustomContextRewardWithConfId
    : AnalyticsEvent,
        IActivityEconomicsEvent,
        IConfRewardEvent,
        IEconomicsEvent
{
    public EnumContext economics_context;
    public uint subcontext;
    public ulong event_proto_id;
    public uint conf_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }

    uint IConfRewardEvent.conf_proto_id
    {
        get => conf_proto_id;
        set => conf_proto_id = value;
    }
}

/// <summary>Economics context: lucky river milestone rewards.</summary>
public sealed class LuckyRiverRewardEvent : AnalyticsEvent, IActivityEconomicsEvent, IConfRewardEvent, IEconomicsEvent
{
    public EnumContext economics_context;
    public ulong event_proto_id;
    public uint subcontext;
    public uint conf_proto_id;

    EnumContext IEconomicsEvent.economics_context
    {
        get => economics_context;
        set => economics_context = value;
    }

    ulong IActivityIdEconomicsEvent.event_proto_id
    {
        get => event_proto_id;
        set => event_proto_id = value;
    }

    uint IActivityEconomicsEvent.subcontext
    {
        get => subcontext;
        set => subcontext = value;
    }

    uint IConfRewardEvent.conf_proto_id
    {
        get => conf_proto_id;
        set => conf_proto_id = value;
    }
}
