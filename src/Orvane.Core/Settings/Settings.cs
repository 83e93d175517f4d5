namespace Orvane.Core;

/// <summary>
/// The build's settings: identity, content roots, service switches, keys and the version stamp. The defaults run
/// without a server or remote content and hold no secret; <see cref="SettingsLoader"/> sets them once at launch.
/// </summary>
public static class Settings
{
    public static string PACKAGE_ID { get; private set; } = "pellor.ent.m2tirra";
    public static string PACKAGE_ID_FULL { get; private set; } = "pellor.ent.m2tirra";
    public static string DATA_FILE { get; private set; } = "game.dat";
    public static string IOS_APP_ID { get; private set; } = "";
    public static string FACEBOOK_APP_ID { get; private set; } = "";
    public static string TENJIN_KEY { get; private set; } = "";
    public static string GAME_COMPANY_NAME { get; private set; } = "Pellor LLC";
    public static string GAME_PROJECT_NAME { get; private set; } = "m2tirra";
    public static string CLIENT_APP_NAME { get; private set; } = "Tirra";
    public static string CLIENT_APP_ICON { get; private set; } = "art/app/icon";
    public static string SCENE_LAUNCH { get; private set; } = "game";
    public static string CONFIGS_BUNDLE_NAME { get; private set; } = "packed_bundle.bytes";
    public static bool ENABLE_BILLING { get; private set; } = true;

    /// <summary>
    /// On a desktop with a game server: the test forms of the phone payment services take the purchases (a developer
    /// run turns them on too), and the server confirms them; no money is taken.
    /// </summary>
    public static bool PAYMENT_TEST_FORMS { get; private set; }

    /// <summary>On a desktop: rewarded videos come from the ad network's test form (a --dev run turns it on too).</summary>
    public static bool ADS_TEST_FORM { get; private set; }

    /// <summary>
    /// On a desktop with a game server: VK ID, the publisher's Google sign-in and its support widget run over their
    /// test forms (a developer run turns them on too), which the server's test accounts and support desk answer.
    /// </summary>
    public static bool ACCOUNT_TEST_FORMS { get; private set; }

    /// <summary>The back end the test forms run: "card" (as on the default phone build), "store", or "local" for none.</summary>
    public static string PAYMENT_TEST_BACKEND { get; private set; } = "card";

    /// <summary>
    /// The local server's developer token, which its developer routes want: the test store reports its purchases on
    /// one of them. The server writes it into devserver.settings.json beside its database.
    /// </summary>
    public static string SERVER_DEVELOPER_TOKEN { get; private set; } = "";

    /// <summary>The loopback port a developer run's script debugger listens on.</summary>
    public static int SCRIPT_DEBUG_PORT { get; private set; } = 7777;
    public static PlatformStoreID PUBLISHING_TARGET_STORE { get; private set; } = PlatformStoreID.GPLAY;
    public static int PUBLISHING_ENTITY { get; private set; }
    public static bool EXT_FILES_USE_REMOTE { get; private set; }
    public static string EXT_FILES_CDN_ROOT { get; private set; } = "";
    public static string EXT_FILES_STATIC_SERVER_ROOT { get; private set; } = "";
    public static string EXT_FILES_PLATFORM_SUBTRACK { get; private set; } = "android";
    public static double EXT_FILES_SYNC_PERIOD_SEC { get; private set; } = 60.0;
    public static bool QUILLON_ENABLE { get; private set; }
    public static bool QUILLON_TEST_MODE { get; private set; }

    /// <summary>Where the analytics pipeline uploads its record files; empty, the content's target address.</summary>
    public static string QUILLON_ENDPOINT { get; private set; } = "";

    /// <summary>The token the analytics uploads carry; the local server keeps its own in devserver.settings.json.</summary>
    public static string QUILLON_TOKEN { get; private set; } = "";
    public static string GAME_EDITOR_FAKE_ADS_ID { get; private set; } = "1D2E3F40-5A6B-4C7D-8E9F-A0B1C2D3E4F5";
    public static string DEVTODEV_APP_KEY { get; private set; } = "";
    public static string APPSFLYER_DEV_KEY { get; private set; } = "";
    public static string APPSFLYER_APP_ID { get; private set; } = "pellor.ent.m2tirra";
    public static string YOOKASSA_CLIENT_APPLICATION_KEY { get; private set; } = "";
    public static string YOOKASSA_SHOP_ID { get; private set; } = "";
    public static string TOLV_APP_ID { get; private set; } = "";
    public static string TOLV_CLIENT_SECRET { get; private set; } = "";
    public static string TOLV_HOST { get; private set; } = "";
    public static string GOOGLE_CLOUD_CLIENT_ID { get; private set; } = "";
    public static string VK_APP_ID { get; private set; } = "";
    public static string VK_CLIENT_SECRET { get; private set; } = "";
    public static string VARLO_SDK_KEY { get; private set; } = "";
    public static string DEEPLINK_URL_SCHEME { get; private set; } = "m2tirra";
    public static string[] SUPPORTED_DEEPLINK_SCHEMES { get; private set; } = ["m2tirra"];
    public static string MOCK_AUTH_GOOGLE_ID { get; private set; } = "";
    public static string MOCK_AUTH_VK_ID { get; private set; } = "";
    public static string MOCK_AUTH_APPLE_ID { get; private set; } = "";
    public static string REMOTE_ERROR_LOG_ENDPOINT { get; private set; } = "";
    public static string REMOTE_ERROR_LOG_USER { get; private set; } = "";
    public static string REMOTE_ERROR_LOG_PASS { get; private set; } = "";
    public static bool SERVER_USE { get; private set; }
    public static bool SERVER_EMERGENCY_RESTORE_ENABLE { get; private set; } = true;
    public static string SERVER_GATEWAY { get; private set; } = "";
    public static string[] SERVER_RPC_EXTRA_HEADERS { get; private set; } = [""];
    public static bool REMOTE_BUNDLES_ENABLE { get; private set; }
    public static string[] ASSET_BUNDLES_FORCE_REMOTE { get; private set; } =
    ["loc_0004_local_together", "loc_0003_local_together", "loc_0002_local_together"];
    public static bool ASSET_BUNDLES_USE_JSON_CATALOG { get; private set; }
    public static bool ASSET_BUNDLES_USE_DOWNLOAD_OPTIMIZER { get; private set; }
    public static bool GAME_BUILD_IS_WEBGL { get; private set; }
    public static string GAME_CLIENT_RATE_US_URL { get; private set; } = "";
    public static string SUPPORT_LANDING_URL { get; private set; } = "";

    /// <summary>The geo endpoints asked for country, region and server time, in order; none, no lookup.</summary>
    public static string[] GEO_ENDPOINTS { get; private set; } = [];

    // Every encrypted local file depends on these two values: a build that changes either cannot read old saves.
    public static string LOCAL_FILES_SALT { get; private set; } = "Qm7pRvT2wXc9JdLf";
    public static string LOCAL_FILES_INIT_VECTOR { get; private set; } = "Kp4#Nz8!Hq2$Wt6&";
    public static string VERSION { get; private set; } = "15.0.0";
    public static uint VERSION_CODE { get; private set; } = 15000000;
    public static uint VERSION_REV_NUMBER { get; private set; } = 8844;
    public static string VERSION_REV_HASH { get; private set; } = "c8b31729";
    public static string VERSION_BRANCH { get; private set; } = "master";
    public static string VERSION_DATETIME { get; private set; } = "19/06/2026 10:48:46";

    /// <summary>The one developer switch: cheats, debug input, the tweak menu and the debugger. Off by default.</summary>
    public static bool DEVELOPER { get; private set; }

    /// <summary>Names whose values are secrets: never logged or shown.</summary>
    public static readonly IReadOnlySet<string> SecretNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        nameof(APPSFLYER_DEV_KEY),
        nameof(DEVTODEV_APP_KEY),
        nameof(YOOKASSA_CLIENT_APPLICATION_KEY),
        nameof(TOLV_CLIENT_SECRET),
        nameof(VK_CLIENT_SECRET),
        nameof(VARLO_SDK_KEY),
        nameof(REMOTE_ERROR_LOG_PASS),
        nameof(SERVER_RPC_EXTRA_HEADERS),
        nameof(SERVER_DEVELOPER_TOKEN),
        nameof(QUILLON_TOKEN),
    };
}
