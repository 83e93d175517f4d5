using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ConfAdvertisingFormat.format`.</summary>
public enum EnumAdvertisingFormat
{
    RewardedVideo = 0,
}

/// <summary>The values of `ConfAdPlacement.placement_id`, `ConfAdUnit.placement_id` and 1 more fields.</summary>
public enum EnumAdvertisingPlacementId
{
    None = 0,
    M2Bubble = 1,
    M2Chest = 2,
    EnergyShop = 3,
}

/// <summary>The values of `ConfAdvertisingServiceProvider.type`.</summary>
public enum EnumAdvertisingProvider
{
    Yandex = 0,
}

/// <summary>The values of `ConfAdvertisingPlacementLimit.limit_id`, `ConfAdvertisingPlacementsConfig.bank_limit_id` and 1 more fields.</summary>
public enum EnumLimit
{
    None = 0,
    M2BubbleAdvertisingDailyLimit = 1,
    M2ChestAdvertisingDailyLimit = 2,
    SharedCrystalBankAdvertisingDailyLimit = 3,
    EnergyShopAdvertisingDailyLimit = 4,
    ProfileChangeNicknameCount = 5,
    AdvertisingDailyShowsCount = 6,
}

/// <summary>A condition on the player's current figures.</summary>
[Record]
public partial class ConfPlayerSegment
{
    public uint id;
    public ConfPlayerSegmentRange days_after_reg = new();
    public ConfPlayerSegmentRange xp_level = new();
    public ConfPlayerSegmentRange balance_money = new();
    public ConfPlayerSegmentRange balance_gems = new();
    public ConfPlayerSegmentRange ltv_30d = new();
    public ConfPlayerSegmentRange gross = new();
    public ConfPlayerSegmentRange avg_daily_energy_spend = new();
    public ConfPlayerSegmentRange days_missed = new();
}

/// <summary>An inclusive range of one player figure.</summary>
[Record]
public partial class ConfPlayerSegmentRange
{
    public long min;
    public long max = -1;
}

/// <summary>The activity types whose player segment stays fixed over several launches.</summary>
[Record]
public partial class ConfPlayerSegmentLocks : ConfBase
{
    public List<ConfPlayerSegmentLock> locks = [];
}

/// <summary>Keeps the segment chosen for an activity type.</summary>
[Record]
public partial class ConfPlayerSegmentLock
{
    public EnumActivityType activity_type;
    public int launches_count;
}

/// <summary>Developer example of segment data.</summary>
[Record]
public partial class ConfPlayerSegmentTest : ConfBase
{
    public List<ConfPlayerSegmentTestItem> segments = [];
}

/// <summary>A segment row with a text value.</summary>
[Record]
public partial class ConfPlayerSegmentTestItem : ConfPlayerSegment
{
    public string value = "";
}

/// <summary>The advertising service.</summary>
[Record]
[AbTestable]
public partial class ConfAdvertisingService : ConfBase
{
    public List<ConfAdvertisingServiceProvider> providers = [];
    public bool enabled;

    [AbOverride]
    public List<ConfAdvertisingServiceSegment> segments = [];
}

/// <summary>One ad provider.</summary>
[Record]
public partial class ConfAdvertisingServiceProvider
{
    public EnumAdvertisingProvider type;
    public uint config;
}

/// <summary>One ad segment.</summary>
[Record]
public partial class ConfAdvertisingServiceSegment
{
    public ConfAdvertisingPlayerSegment player_segment = new();
    public bool disabled;
    public uint placements;
}

/// <summary>The player condition of an ad segment.</summary>
[Record]
public partial class ConfAdvertisingPlayerSegment : ConfPlayerSegment
{
    public ConfPlayerSegmentRange payments_count = new();
}

/// <summary>The ad formats of one provider.</summary>
[Record]
public partial class ConfAdvertisingProvider : ConfBase
{
    public List<ConfAdvertisingFormat> formats = [];
}

/// <summary>The ad units of one format.</summary>
[Record]
public partial class ConfAdvertisingFormat
{
    public EnumAdvertisingFormat format;
    public List<ConfAdUnit> ad_units = [];
}

/// <summary>One ad unit.</summary>
[Record]
public partial class ConfAdUnit
{
    public string id = "";
    public EnumAdvertisingPlacementId placement_id;
    public bool is_fallback;
}

/// <summary>Daily limits of the ad placements of a segment.</summary>
[Record]
public partial class ConfAdvertisingPlacementsConfig : ConfBase
{
    public List<ConfAdvertisingPlacementLimit> placement_limits = [];
    public EnumLimit bank_limit_id;
    public int bank_daily_limit;
}

/// <summary>The daily limit of one placement.</summary>
[Record]
public partial class ConfAdvertisingPlacementLimit
{
    public EnumAdvertisingPlacementId placement_id;
    public EnumLimit limit_id;
    public int daily_limit;
}

/// <summary>An ad placement (the energy shop's is the bundle entry "@advertising/placement/energy_shop").</summary>
[Record]
public partial class ConfAdPlacement : ConfBase
{
    public EnumAdvertisingPlacementId placement_id;
}

/// <summary>A rewarded placement.</summary>
[Record]
public partial class ConfAdPlacementWithReward : ConfAdPlacement
{
    public List<ItemAmount> rewards = [];
}

/// <summary>The ad placement of a board item.</summary>
[Record]
public partial class ConfM2ItemAdPlacement : ConfAdPlacement
{
    public ConfTRELK condition = new();
    public ConfTRELK bhv1 = new();
}
