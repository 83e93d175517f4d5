using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts.Tolv;
using Orvane.Game.Accounts.VkId;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Publisher;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Accounts;

/// <summary>The accounts' share of the container: the providers, the game's sign-in service and the sign-in reward.</summary>
public static class AccountsBindings
{
    public const string AuthRewardPath = "@auth_reward";

    private static readonly TimeSpan SdkStartTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Sign-in: the providers, the game's sign-in service and the sign-in reward.</summary>
    public static void BindAuth(IFactory factory)
    {
        var developer = DeveloperMode.Enabled;
        var testForms = TestFormsWanted();
        // A phone build signs in through the device's SDKs. On the desktop, a run with a local server signs in through
        // their test forms, which the server answers; a developer run without one asks on the same test sheet and
        // signs in a made-up account of this device; a plain run offers no provider at all, since none can work there.
        factory.BindCreator<IGoogleAuthSDK>(() =>
            Platform.IsAndroid() || testForms
                ? new TOLVGoogleSignInAuthSDKAdapter(factory.Get<ITOLVBridge>(), SdkStartTimeout)
                : new MockGoogleAuthSDK(
                    DeviceId(factory),
                    Settings.MOCK_AUTH_GOOGLE_ID,
                    OnDeviceSheet(factory, TestForms.TestSignInProvider.Google)
                )
        );
        factory.BindCreator<GoogleAuthProvider>(() => new GoogleAuthProvider(factory.Get<IGoogleAuthSDK>()));
        factory.BindCreator<IVKAuthSDK>(() =>
            Platform.IsAndroid() ? new VkSignInAuthSDKAdapter(VkConfig())
            : testForms
                ? new VkSignInAuthSDKAdapter(
                    TestVkConfig(),
                    platform: new TestForms.TestVkIdPlatform(
                        factory,
                        TestServer(factory),
                        Orvane.Game.Sdk.FrameSdkLoop.Instance
                    )
                )
            : new MockVKAuthSDK(
                DeviceId(factory),
                Settings.MOCK_AUTH_VK_ID,
                OnDeviceSheet(factory, TestForms.TestSignInProvider.VK)
            )
        );
        factory.BindCreator<VKAuthProvider>(() => new VKAuthProvider(factory.Get<IVKAuthSDK>(), ["email", "profile"]));
        factory.BindCreator<IAppleAuthSDK>(() => new MockAppleAuthSDK(DeviceId(factory), Settings.MOCK_AUTH_APPLE_ID));
        factory.BindCreator<AppleAuthProvider>(() => new AppleAuthProvider(factory.Get<IAppleAuthSDK>()));
        factory.BindCreator<IIdentityProvider>(() => new IdentityProvider(factory.Find<GameServerHub>()));
        factory.BindCreator<IAuthEventHandler>(() =>
            new AuthEventHandler(
                factory,
                factory.Get<IAccountEmails>(),
                factory.Get<IIdentityProvider>(),
                factory.Get<AuthRewardService>(),
                factory.GetIfBound<IActivityManager>(),
                AccountsOnDevice()
            )
        );
        factory.BindCreator<IAuthService>(() =>
            new AuthServiceFacade(NewManager(factory), factory.Get<IAuthEventHandler>())
        );
        factory.BindCreator<ConfAuthReward>(() =>
            factory.Get<IConfigs>().Find<ConfAuthReward>(AuthRewardPath)
            ?? throw new InvalidOperationException("Invalid config: " + AuthRewardPath)
        );
        factory.BindCreator<AuthRewardService>(() =>
            new AuthRewardService(
                factory.Get<ConfAuthReward>(),
                factory.Get<IIdentityProvider>(),
                factory.Get<IEconomics>(),
                factory.Get<Analytic>(),
                () => factory.Get<CustomSaveController>().SaveGrant(),
                () => factory.GetIfBound<PlayerSettings.SettingsViewModel>(),
                factory
            )
        );
    }

    /// <summary>
    /// The start-up step: rich analytics events carry the signed-in providers, and a sign-in that a stopped game left
    /// before its server link was made is linked once the server has taken this start's save.
    /// </summary>
    public static void Start(IFactory factory)
    {
        var auth = (AuthServiceFacade)factory.Get<IAuthService>();
        factory.Get<Analytic>().AddDataProvider(auth);
        var hub = Server.ServerBindings.ServerConfigured ? factory.Find<GameServerHub>() : null;
        auth.FinishPendingLinksAsync(() => hub is null || hub.IsStartupCompleted).Forget();
    }

    private static AuthManager NewManager(IFactory factory)
    {
        var manager = new AuthManager();
        if (!ProvidersOffered())
            return manager;
        // The test forms link an account through the local server's developer routes; without its developer token
        // every sign-in would fail however often the player tried, so saving progress is not offered at all.
        if (TestFormsWanted() && string.IsNullOrEmpty(Settings.SERVER_DEVELOPER_TOKEN))
        {
            Log.Warn(
                "The sign-in test forms want the local server's developer token (SERVER_DEVELOPER_TOKEN); "
                    + "saving progress to an account is not offered in this run"
            );
            return manager;
        }
        manager.RegisterProvider(factory.Get<GoogleAuthProvider>());
        manager.RegisterProvider(factory.Get<VKAuthProvider>());
        return manager;
    }

    /// <summary>Whether this run has account providers that can work: a phone's, the test forms' or a developer's.</summary>
    public static bool ProvidersOffered() => Platform.IsAndroid() || DeveloperMode.Enabled || TestFormsWanted();

    /// <summary>A desktop signs in through the test forms only when asked and when a server is there to answer them.</summary>
    public static bool TestFormsWanted() =>
        !Platform.IsAndroid()
        && (Settings.ACCOUNT_TEST_FORMS || DeveloperMode.Enabled)
        && Server.ServerBindings.ServerConfigured;

    /// <summary>A developer's desktop run without the test forms signs in made-up accounts of this device only.</summary>
    public static bool AccountsOnDevice() => !Platform.IsAndroid() && DeveloperMode.Enabled && !TestFormsWanted();

    /// <summary>The local server as the test forms reach it.</summary>
    public static TestForms.TestAccountServer TestServer(IFactory factory) =>
        new(
            Server.ServerBindings.Gateways(Server.ServerBindings.GatewayConfigOf(factory)).FirstOrDefault() ?? "",
            Settings.SERVER_DEVELOPER_TOKEN
        );

    // The test form checks the settings as the phone's VK ID does; a build without them still gets its test form.
    private static VkAuthSDKConfig TestVkConfig() =>
        new(
            string.IsNullOrEmpty(Settings.VK_APP_ID) ? "test-form" : Settings.VK_APP_ID,
            string.IsNullOrEmpty(Settings.VK_CLIENT_SECRET) ? "test-form" : Settings.VK_CLIENT_SECRET,
            EnableLogs: true
        );

    /// <summary>The VK sign-in's settings, from the build.</summary>
    public static VkAuthSDKConfig VkConfig() => new(Settings.VK_APP_ID, Settings.VK_CLIENT_SECRET, EnableLogs: true);

    /// <summary>The test sheet that asks before a made-up sign-in, which stays on this device.</summary>
    private static MockSignInConfirmation OnDeviceSheet(IFactory factory, TestForms.TestSignInProvider provider) =>
        _ => TestForms.UITestSignInSheet.AskAsync(factory, new TestForms.TestSignInQuestion(provider, onDevice: true));

    private static IDeviceID DeviceId(IFactory factory) => factory.GetIfBound<IDeviceID>() ?? new DeviceUUID();
}
