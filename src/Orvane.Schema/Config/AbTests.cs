using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The store platform: A/B tests can be limited to platforms, billing tables are chosen per platform, and the session row records the platform.</summary>
public enum EnumPlatform
{
    NONE = 0,
    IOS = 1,
    GPLAY = 2,
    AMAZON = 3,
    SAMSUNG = 4,
    HUAWEI = 5,
    RUSTORE = 6,
}

/// <summary>Every A/B test of the bundle is one such record.</summary>
[Record]
public partial class ConfABTest : ConfBase
{
    public long start_stamp;
    public long end_stamp;
    public long player_reg_stamp_min;
    public long player_reg_stamp_max;
    public int force_group_index = -1;
    public int groups_count;
    public string remote_switch_group_var = "";
    public ConfTRELK start_condition = new();
    public ConfTRELK resolve_cohort_label = new();
    public string grouping_pattern = "";
    public bool can_work_offline = true;
    public List<EnumPlatform> platforms = [];
    public string player_reg_version_min = "";
    public string player_reg_version_max = "";
    public ConfTRELK expel_condition = new();
    public bool volatile_conditions;
    public bool set_group_on_start;
    public int seed;
}

/// <summary>A test whose groups choose the price table.</summary>
[Record]
public partial class ConfABTestBillingPricing : ConfABTest
{
    public List<uint> pricing_options = [];
}

/// <summary>The base of every group entry.</summary>
[Record(ClassId = 21656478)]
public partial class ConfTarnicValuesABTestBase : IConfigABTestDecl
{
    public uint ab_test;
    public int group;
    public bool current;

    public uint GetAbTest() => ab_test;

    public int GetGroup() => group;

    public bool GetCurrent() => current;

    public void SetCurrent(bool v) => current = v;
}
