using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Publisher;

/// <summary>
/// The publisher platform and crash reporting in the container: over the Android library on an Android host, and
/// elsewhere in forms that start locally and contact no one.
/// </summary>
public static class PublisherBindings
{
    public const string TechSupportPath = "@tech_support";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ITOLVCore>(() =>
            Platform.IsAndroid() && AndroidBridge.Current is { } android ? new AndroidTOLVCore(android)
            : TestForms()
                ? new LocalTOLVCore(
                    new Game.Support.TestForms.TestDunmereSupport(
                        factory,
                        Accounts.AccountsBindings.TestServer(factory)
                    ),
                    new Accounts.TestForms.TestGoogleSignIn(factory, Accounts.AccountsBindings.TestServer(factory)),
                    new AnalyticsRecordPipeline(factory)
                )
            : new LocalTOLVCore(records: new AnalyticsRecordPipeline(factory))
        );
        factory.BindCreator<ITOLVBridge>(() => new TOLVBridge(Config(factory), factory.Get<ITOLVCore>()));
        // The desktop keeps its crashes in the data folder and reports them through the analytics pipeline.
        factory.BindCreator<IFirebaseSdk>(() =>
            new DesktopCrashReports(Platform.PersistentDataPath, new AnalyticsRecordPipeline(factory))
        );
        factory.BindCreator<IFirebaseBridge>(() => new FirebaseBridgeShared(factory.Get<IFirebaseSdk>()));
        factory.BindCreator<FirebaseManager>(() =>
            new FirebaseManager(factory.Get<IFirebaseBridge>(), runningInEditor: false)
        );
    }

    /// <summary>
    /// As soon as a game layer's services are bound, the desktop keeps the crash files of fatal errors: one in the first
    /// moments of a start, before reporting starts after the asset catalog, or of a restarted layer is not lost.
    /// </summary>
    public static void KeepCrashes(IFactory factory)
    {
        if (factory.Get<IFirebaseSdk>() is DesktopCrashReports desktop)
            desktop.EnableCrashCollection();
    }

    /// <summary>Right after the asset catalog: crash reporting starts in the background.</summary>
    public static void StartCrashReporting(IFactory factory) => factory.Get<FirebaseManager>().Initialize().Forget();

    /// <summary>After analytics: the publisher platform starts in the background, when this build names one.</summary>
    public static void Start(IFactory factory, CancellationToken token)
    {
        if (string.IsNullOrEmpty(Settings.TOLV_APP_ID) && !TestForms())
        {
            Log.Info("[TOLVBridge] No publisher application id in this build; the publisher platform stays off");
            return;
        }
        factory.Get<ITOLVBridge>().InitializeAsync(token).Forget();
    }

    /// <summary>The desktop runs the platform's sign-in and support modules as test forms of the local server.</summary>
    public static bool TestForms() => Accounts.AccountsBindings.TestFormsWanted();

    private static TOLVConfig Config(IFactory factory)
    {
        ConfTechSupport? Support() => factory.Get<IConfigs>().Find<ConfTechSupport>(TechSupportPath);
        if (TestForms())
            return TestFormConfig(factory);
        return new TOLVConfig(
            Settings.TOLV_APP_ID,
            Settings.TOLV_CLIENT_SECRET,
            Settings.TOLV_HOST,
            true,
            new TOLVConfigAndroidStore(true, false, false, false, false),
            new TOLVConfigDevice(true, []),
            new TOLVConfigGoogleSignIn(Settings.GOOGLE_CLOUD_CLIENT_ID, true, ""),
            new TOLVConfigSupport(() => Support()?.enabled ?? false, () => Support()?.support_host ?? "")
        );
    }

    // The test forms start the platform as a phone build does, with the build's ids where it has them; the Google
    // user-info and the support desk are the local server's.
    private static TOLVConfig TestFormConfig(IFactory factory)
    {
        static string Or(string value, string test) => string.IsNullOrEmpty(value) ? test : value;
        var server = Accounts.AccountsBindings.TestServer(factory);
        return new TOLVConfig(
            Or(Settings.TOLV_APP_ID, "test-form"),
            Or(Settings.TOLV_CLIENT_SECRET, "test-form"),
            "",
            true,
            new TOLVConfigAndroidStore(true, false, false, false, false),
            new TOLVConfigDevice(false, []),
            new TOLVConfigGoogleSignIn(Or(Settings.GOOGLE_CLOUD_CLIENT_ID, "test-form"), true, server.UserInfoEndpoint),
            new TOLVConfigSupport(() => true, () => server.Address)
        );
    }
}
