using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The kind of a board booster item; the booster information and use-confirmation windows pick their widget record by it.</summary>
public enum EnumM2BoosterType
{
    None = 0,
    LevelUp = 1,
    Split = 2,
    CopyPaste = 3,
    TimerSkip = 4,
    BaloonPopup = 5,
    GeneratorResetLimit = 6,
    FireCap = 7,
    GreedyMittens = 8,
    MoreGold = 9,
}

/// <summary>The home-screen column in which a main-menu icon stands.</summary>
public enum EnumMainMenuColum
{
    NONE = 0,
    LEFT = 1,
    RIGHT = 2,
    M2 = 3,
}

/// <summary>The drawing layer of a window.</summary>
public enum EnumUISortingLayer
{
    UIDefault = 0,
    UIForeground = 1,
    UITutorial = 2,
    UISettings = 3,
    UILoading = 4,
    UISystem = 5,
}

/// <summary>The window record.</summary>
[Record]
public partial class ConfUIWindow : ConfBase
{
    public string prefab = "";

    [Any]
    public ConfUIWindowLocalization localization = new();
    public bool has_background_tint = true;
    public List<string> precache = [];
    public EnumUISortingLayer sorting_layer;
    public bool unique = true;
    public bool hardware_back_close;
    public bool background_tint_close = true;

    [Any]
    public ConfUIItemsPrefabsBase items_prefab_map = new();
    public List<ConfUIWindowSoundPlaylistItem> sounds = [];
    public uint tutorial;
}

/// <summary>The record of the splash screen, "@windows/splash_screen".</summary>
[Record]
public partial class ConfUISplashScreen : ConfUIWindow;

/// <summary>The tutorial overlay, "@windows/tutorial".</summary>
[Record]
public partial class ConfUITutorialWindow : ConfUIWindow
{
    public string arrow = "";
    public string hand = "";
    public float arrow_scale;
    public float hand_scale;
}

/// <summary>The booster information window, "@windows/m2/booster_info".</summary>
[Record]
public partial class ConfUIBoosterInfoWindow : ConfUIWindow
{
    [Any]
    public List<ConfUIBoosterInfoWidget> widgets = [];
}

/// <summary>One widget entry of the booster information window.</summary>
[Record]
public partial class ConfUIBoosterInfoWidget
{
    public EnumM2BoosterType type;
    public string description = "";
    public string prefab = "";
    public uint target_id;
    public uint money;
}

/// <summary>The booster use confirmation, "@windows/m2/booster_use_confirmation".</summary>
[Record]
public partial class ConfUIBoosterUseWindow : ConfUIWindow
{
    [Any]
    public List<ConfUIBoosterUseWidget> widgets = [];
}

/// <summary>One widget entry of the booster use confirmation.</summary>
[Record]
public partial class ConfUIBoosterUseWidget
{
    public EnumM2BoosterType type;
    public string description = "";
    public string prefab = "";
    public string use_sound = "";
}

/// <summary>The game opens no window from this record.</summary>
[Record]
public partial class ConfUIIceInfoWindow : ConfUIWindow
{
    public string widget_prefab = "";
    public string widget_title = "";
    public string widget_description = "";
}

/// <summary>The choice chest window, "@windows/m2/pending_choice_chest".</summary>
[Record]
public partial class ConfUIPendingChoiceChestWindow : ConfUIWindow
{
    public string slot_prefab = "";
}

/// <summary>The cauldron unlock window of the cauldrons activity, addressed by the numeric id in `ProtoActivityCrazyCauldrons.unlock_window`.</summary>
[Record]
public partial class ConfUICrazyCauldronsUnlockWindow : ConfUIWindow
{
    public string projectile = "";
    public string open_sfx = "";
    public string start_fly_sfx = "";
    public string finish_fly_sfx = "";
    public float hide_delay = 1.0f;
    public int projectile_delay_ms = 1;
    public float start_fly_sfx_delay = 1.0f;
}

/// <summary>The item template maps of a window: which view template shows a reward item.</summary>
[Record]
public partial class ConfUIItemsPrefabsBase
{
    public ConfUIItemPrefabRef m2 = new();
    public ConfUIItemPrefabRef inventory = new();
}

/// <summary>The kind of item template maps that reward windows embed (`ConfUIRewardsWidgetWindow`, `ConfUIRewardsWindow`, `ConfUIPaymentChainWindow`).</summary>
[Record]
public partial class ConfUIWindowItemsPrefab : ConfUIItemsPrefabsBase;

/// <summary>The tooltip kind of item template maps.</summary>
[Record]
public partial class ConfUITooltipItemsPrefab : ConfUIWindowItemsPrefab;

/// <summary>One item template map.</summary>
[Record]
public partial class ConfUIItemPrefabRef
{
    public List<ConfItemPrefabMap> items = [];
    public string default_prefab = "";
}

/// <summary>One entry of an item template map.</summary>
[Record]
public partial class ConfItemPrefabMap
{
    public uint key;
    public string value = "";
}

/// <summary>One named sound of a window.</summary>
[Record]
public partial class ConfUIWindowSoundPlaylistItem : ConfSoundPlaylistItem
{
    public string key = "";
}

/// <summary>The home-screen icon of an activity.</summary>
[Record]
public partial class ConfMainMenuIcon
{
    public string icon_prefab = "";
    public EnumMainMenuColum column;
    public float weight;
    public bool force_hide;
}

/// <summary>The base of every window text table.</summary>
[Record]
public partial class ConfUIWindowLocalization
{
    public string title = "";
}

/// <summary>The tooltip texts embedded in `ConfUIStarterPackLocalization.tooltip_loc`.</summary>
[Record]
public partial class ConfUITooltipLocalization : ConfUIWindowLocalization;
