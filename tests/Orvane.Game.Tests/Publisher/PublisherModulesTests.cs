/*
 * Exercises the game's publisher layer without a device: the dispatcher that carries work to the
 * frame loop, the bridge that starts modules and hands out services, the conversion of events for
 * the tracker, and the calls made to Java. RecordingAndroid writes those calls down as text and
 * keeps the callbacks given to Java, which a test then invokes itself to play the native side.
 * Answers from those callbacks wait in the dispatcher, so a test has to step the headless host
 * before it looks for them. Both test classes own their host, and xUnit builds a new instance for
 * each test.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Publisher.Tracker;

namespace Orvane.Game.Tests.Publisher;

public sealed class PublisherModulesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = [];
    private readonly List<string> _lines = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer that was in
    /// place before the constructor swaps it.
    /// </summary>
    private readonly ILogWriter _previous = Log.LogWriter;

    /// <summary>
    /// The log writer is static, so the swap is seen by whatever logs until Dispose puts the former
    /// writer back.
    /// </summary>
    public PublisherModulesTests() => Log.LogWriter = new TestGame.CollectingLog(_errors, _lines);

    /// <summary>
    /// The writer goes back before the host is disposed, so anything logged during the host's own
    /// shutdown no longer lands in this test's lists.
    /// </summary>
    public void Dispose()
    {
        Log.LogWriter = _previous;
        _host.Dispose();
    }

    /// <summary>
    /// The two parameters are the switches that decide which modules are passed to the platform;
    /// left empty, they ask for none. Of the store flags only the last is set, and the module test
    /// below expects the platform RStore from it.
    /// </summary>
    private static TOLVConfig Config(string supportHost = "", string cloudClient = "") =>
        new(
            "tirra",
            "s",
            "",
            true,
            new TOLVConfigAndroidStore(false, false, false, false, true),
            new TOLVConfigDevice(true, []),
            new TOLVConfigGoogleSignIn(cloudClient, true, ""),
            new TOLVConfigSupport(() => true, () => supportHost)
        );

    [Fact]
    public void Work_handed_over_from_other_threads_runs_on_the_next_frames_in_order()
    {
        var ran = new List<int>();
        var dispatcher = TOLVDoOnMainThread.Instance;
        dispatcher.Execute(() => ran.Add(1));
        // Work queued from inside running work waits for the following frame: the first step
        // yields 1 and 2, and 3 comes only with the second step. This keeps work that queues
        // itself again from holding up a frame forever.
        dispatcher.Execute(() =>
        {
            ran.Add(2);
            dispatcher.Execute(() => ran.Add(3));
        });
        // Execute doesn't run the action on the spot, even when it is called on the thread that
        // steps the frames.
        Assert.Empty(ran);
        _host.Step();
        Assert.Equal([1, 2], ran);
        _host.Step();
        Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public void The_android_google_module_logs_in_with_its_scopes_and_hands_the_answer_to_the_next_frame()
    {
        // The platform's core readies the dispatcher on the frame loop before any module answers.
        _ = TOLVDoOnMainThread.Instance;
        var java = new RecordingAndroid();
        // Keys without a class match the method on any object, which is enough where a name is
        // asked for only one purpose.
        java.Answers["getUserId"] = _ => "108";
        java.Answers["getEmail"] = _ => "";
        java.Answers["getUserIdentifier"] = _ => "108";
        java.Answers["getNickName"] = _ => "Ada";
        // The token is reached through two calls of the same name. The first has no answer, so it
        // returns an object of kind "credential.getAccessToken", and the second, made on that
        // object, matches this full key. A bare "getAccessToken" key would answer the first call
        // with a string too, and the chain would break there.
        java.Answers["#credential.getAccessToken.getAccessToken"] = _ => "tok";
        var module = new Orvane.Game.Publisher.Authentication.TOLVAuthenticationGoogleSignInImpl(java);
        var answers = new List<(string? Id, string? Token, TOLVError? Error)>();

        module.Login(["email"], (credential, error) =>
            answers.Add((credential?.User?.UserId, credential?.AccessToken?.AccessToken, error))
        );
        // Java objects are written as their kind, so the scopes appear only as the list that
        // carries them, and the callback as the proxy for its interface.
        Assert.Contains(
            "#lanes.dun.tolv.authentication.google.signin.TOLVGoogleSignIn.login(activity, java.util.ArrayList, proxy lanes.dun.tolv.authentication.TOLVLoginCallback)",
            java.Calls
        );
        var callback = java.Proxies[
            Orvane.Game.Publisher.Authentication.TOLVAuthenticationBaseClassAndroid.LoginCallback
        ];
        // The callback comes from a real second thread, as it would from Java. Join waits for it
        // to end, so the empty list after it proves that the answer waits for a frame, not that
        // the thread was slow.
        var native = new Thread(() => callback("onResult", [java.Object("credential"), null]));
        native.Start();
        native.Join();
        Assert.Empty(answers);
        _host.Step();
        Assert.Equal(("108", "tok", (TOLVError?)null), Assert.Single(answers));

        java.Answers["getErrorCode"] = _ => 12501;
        java.Answers["getErrorText"] = _ => "closed";
        java.Answers["getDomain"] = _ => "google";
        module.Login((credential, error) => answers.Add((credential?.User?.UserId, null, error)));
        // The second login made a new proxy under the same interface name, which replaced the
        // first, so the callback must be looked up again. It is called on the test's own thread
        // this time, and the answer is still read only after a step.
        java.Proxies[Orvane.Game.Publisher.Authentication.TOLVAuthenticationBaseClassAndroid.LoginCallback](
            "onError",
            [null, java.Object("error")]
        );
        _host.Step();
        Assert.Equal((null, null, new TOLVError(12501, "closed", "google")), answers[1]);
    }

    [Fact]
    public void A_failing_handover_is_reported_and_the_rest_of_its_frame_still_runs()
    {
        var ran = new List<int>();
        var reported = new List<Exception>();
        // A named local function lets the finally block take off the very handler that was added.
        // Left in place, it would go on collecting failures from later tests.
        void Hear(Exception e) => reported.Add(e);
        Failures.Unobserved += Hear;
        try
        {
            var dispatcher = TOLVDoOnMainThread.Instance;
            dispatcher.Execute(() => ran.Add(1));
            dispatcher.Execute(() => throw new InvalidOperationException("broken answer"));
            dispatcher.Execute(() => ran.Add(3));
            // The exception stays inside the frame: Step doesn't throw, the third action runs
            // after the broken second one, and the failure comes out through Failures.Unobserved
            // instead.
            _host.Step();
            Assert.Equal([1, 3], ran);
            Assert.Equal("broken answer", Assert.Single(reported).Message);
        }
        finally
        {
            Failures.Unobserved -= Hear;
        }
    }

    [Fact]
    public void A_native_thread_reaching_the_dispatcher_first_builds_nothing_in_the_scene()
    {
        var ran = false;
        // Another thread may take the instance and queue work, but the scene belongs to the frame
        // loop, so the node that pumps the queue must not be built here.
        var native = new Thread(() => TOLVDoOnMainThread.Instance.Execute(() => ran = true));
        native.Start();
        native.Join();
        Assert.Null(_host.World.PersistentScene.Find(TOLVDoOnMainThread.NodeName));
        // With no pump in the scene, a frame leaves the queued work where it is; it is kept, not
        // lost, and runs once the node exists.
        _host.Step();
        Assert.False(ran);
        // The frame loop's own first use sets up the pump, and the waiting answer runs.
        _ = TOLVDoOnMainThread.Instance;
        Assert.NotNull(_host.World.PersistentScene.Find(TOLVDoOnMainThread.NodeName));
        _host.Step();
        Assert.True(ran);
    }

    [Fact]
    public async Task A_started_platform_offers_support_and_the_data_warehouse_and_the_local_widget_says_it_is_absent()
    {
        using var bridge = new TOLVBridge(Config(), new LocalTOLVCore());
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.True(bridge.TryGetService<ITOLVDWHService>(out _));
        Assert.True(bridge.TryGetService<ITOLVSupportService>(out var support));

        // Starts as a text rather than null, because null is what the handler would get for
        // success; a handler that was not called can so be told from one called without an error.
        string? shown = "not yet";
        support.ShowCustomPage("", new ITOLVSupportService.PageData("ru", "{}", e => shown = e));
        var tickets = support.CheckTicketsAsync();
        _host.Step(2);
        Assert.Contains(LocalDunmereSupport.NotAvailable, shown);
        Assert.StartsWith("TOLVError: \n {", shown);
        // The failure is both handed to the caller and written to the error log.
        Assert.Contains(_errors, l => l.Contains("TOLVSupport show page error: TOLVError"));
        Assert.Equal((0, null), _host.Run(tickets));

        // The explicit call comes before the one that the using declaration makes at the end, so
        // Dispose has to bear being called twice. A service still held afterwards answers at once
        // with a count of 0 and the disposed text; it neither throws nor needs a frame.
        bridge.Dispose();
        Assert.Equal((0, TOLVSupport.DisposedText), await support.CheckTicketsAsync());
    }

    /// <summary>
    /// With both settings empty nothing is passed on, a support host alone adds one entry, and a
    /// cloud client on top of it makes two.
    /// </summary>
    [Theory]
    [InlineData("", "", 0)]
    [InlineData("help.example.org", "", 1)]
    [InlineData("help.example.org", "client-1", 2)]
    public async Task Modules_go_to_the_platform_only_when_configured(string supportHost, string cloudClient, int count)
    {
        var core = new RecordingCore();
        using var bridge = new TOLVBridge(Config(supportHost, cloudClient), core);
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.Equal(count, core.External.Count);
        // The sign-in settings are expected at the front of the list, before those of support,
        // which is why index 0 can be cast.
        if (cloudClient.Length > 0)
            Assert.Equal(SignInOptions.AuthorizeClient, ((TOLVGoogleSignInParams)core.External[0]).OptionsOfSignIn);
        // The support service is offered even in the case with no support host; the setting
        // decides only what the platform is given.
        Assert.True(bridge.TryGetService<ITOLVSupportService>(out _));
        Assert.Equal(TOLVPlatformAndroid.RStore, core.Parameters!.AndroidExtraOptions.Platform);
    }

    /// <summary>
    /// Keeps what the bridge passes at the start and leaves the real work to a local core. The null
    /// members stand for a platform without a device, Google sign-in or Java side.
    /// </summary>
    private sealed class RecordingCore : ITOLVCore
    {
        private readonly LocalTOLVCore _local = new();
        public List<TOLVExternalSDKSettings> External = [];
        public TOLVServiceParams? Parameters;

        public ITOLVTracker Tracker => _local.Tracker;

        public TOLVDunmereSupport Support => _local.Support;

        public object? Device => null;

        public Orvane.Game.Publisher.Authentication.TOLVAuthentication? GoogleSignIn => null;

        public IAndroidBridge? Android => null;

        public void SetHost(string host) { }

        public void Initialize(
            TOLVServiceParams parameters,
            IReadOnlyList<TOLVExternalSDKSettings> external,
            ITOLVServerDataDelegate listener
        )
        {
            Parameters = parameters;
            // Copies the list, so a later change to the caller's own list can't alter what was
            // recorded.
            External = [.. external];
            // The start must be passed on, since IsInitialized is answered by the local core and
            // not by this class.
            _local.Initialize(parameters, external, listener);
        }

        public bool IsInitialized() => _local.IsInitialized();

        public void SetUserId(string userId) { }
    }

    /// <summary>
    /// Writes events and flushes into one list, so a test can check that the flush follows the
    /// batch. An event without fields reads as "null", because the JSON writer returns null for it.
    /// </summary>
    private sealed class Tracker : ITOLVTracker
    {
        public readonly List<string> Calls = [];

        public void TrackEvent(string eventName, IDictionary<string, object?>? eventParameters) =>
            Calls.Add(eventName + " " + (TOLVTrackerJson.Write(eventParameters) ?? "null"));

        public void Flush() => Calls.Add("flush");
    }

    /// <summary>
    /// Takes strings only and ignores their content: Converter("a_final", 3) turns any string into
    /// a_final0, a_final1 and a_final2. The prefix shows which converter did the work.
    /// </summary>
    private sealed class Converter(string prefix, int events) : IDWHEventConverter
    {
        public bool CanConvert(object evt) => evt is string;

        public IEnumerable<DWHEvent> Convert(object evt, TaggedLogger? log) =>
            Enumerable
                .Range(0, events)
                .Select(i =>
                {
                    var args = new DWHEventArgs();
                    // The first event of a batch is left without fields, so one batch covers both
                    // the empty and the filled case.
                    if (i > 0)
                        args.Add("n", i);
                    return new DWHEvent(prefix + i, args);
                });
    }

    [Fact]
    public void The_first_converter_that_takes_an_event_makes_it_and_an_expedited_batch_flushes_once()
    {
        var tracker = new Tracker();
        var wrapper = new TOLVTrackerWrapper(Config(), new TaggedLogger("TOLVBridge", true), tracker);
        // No converter is registered yet, so the event is dropped with a log line and isn't kept
        // for the converters that come later.
        wrapper.TrackEvent("no converter yet", false);
        wrapper.RegisterConverter(new Converter("a_final", 3));
        wrapper.RegisterConverter(new Converter("b_final", 1));
        // Neither converter takes a number, so nothing is tracked, and the expedite flag alone
        // causes no flush.
        wrapper.TrackEvent(42, true);
        Assert.Empty(tracker.Calls);

        // Both converters would take this string, but only the one registered first is used. Its
        // three events are followed by a single flush, not one for each.
        wrapper.TrackEvent("level_up", expedite: true);
        Assert.Equal(["a_final0 null", "a_final1 {\"n\":1}", "a_final2 {\"n\":2}", "flush"], tracker.Calls);
        Assert.Contains(_lines, l => l.Contains("Skipping event without converter: no converter yet"));
    }

    [Fact]
    public void Fields_reach_the_platform_as_compact_json_in_their_order_with_invariant_numbers()
    {
        // The values are picked for their pitfalls: quotes that need escaping, a float that would
        // read 0.10000000149011612 if widened to double, a fraction that some cultures write with
        // a comma, a nested list, and a null that must stay in the text as a field.
        var args = new DWHEventArgs
        {
            { "name", "Ann \"A\"" },
            { "coins", 12L },
            { "rate", 0.1f },
            { "share", 2.5 },
            {
                "items",
                new List<object?> { 1, "x", null }
            },
            { "missing", null },
        };
        Assert.Equal(
            "{\"name\":\"Ann \\\"A\\\"\",\"coins\":12,\"rate\":0.1,\"share\":2.5,\"items\":[1,\"x\",null],\"missing\":null}",
            TOLVTrackerJson.Write(args)
        );
        // Empty arguments give null rather than "{}", so callers must be ready for a missing text.
        Assert.Null(TOLVTrackerJson.Write(new DWHEventArgs()));
    }
}

/// <summary>
/// Calls the Android classes directly, without the bridge, and leaves the log writer alone; only
/// the host needs disposing.
/// </summary>
public sealed class AndroidPublisherTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Listener : ITOLVServerDataDelegate
    {
        public readonly List<string> Loaded = [];

        public void OnServerDataLoaded(string jsonString) => Loaded.Add(jsonString);
    }

    [Fact]
    public void The_android_platform_starts_with_its_parameters_in_order_and_brings_server_data_to_the_frame_loop()
    {
        var android = new RecordingAndroid();
        var core = new AndroidTOLVCore(android);
        var parameters = new TOLVServiceParams("tirra", "s") { Debug = true };
        var listener = new Listener();
        // The platform is still unset, so the start is refused. The same core is started again
        // below, which means a refused start must leave it usable.
        var error = Assert.Throws<ArgumentException>(() => core.Initialize(parameters, [], listener));
        Assert.Equal("AndroidExtraOptions.Platform cannot be null", error.Message);

        parameters.AndroidExtraOptions.Platform = TOLVPlatformAndroid.RStore;
        core.Initialize(parameters, [new TOLVDunmereSupportParams("help.example.org")], listener);
        // Cuts each recorded setter down to its name:
        // "#lanes.dun.tolv.TOLVServiceParams.setX(...)" becomes "setX". The values are dropped, so
        // this checks which setters are called and in what order, not what they are given.
        var setters = android
            .Calls.Where(c => c.StartsWith("#lanes.dun.tolv.TOLVServiceParams.set"))
            .Select(c => c[(c.LastIndexOf(".set") + 1)..c.IndexOf('(')]);
        Assert.Equal(
            [
                "setDebuggable",
                "setTestDevice",
                "setCrashReportEnabled",
                "setPushIcon",
                "setPushIconLarge",
                "setDeferredPushStart",
                "setClearNotificationTrayEnabled",
                "setBillingSubstitution",
                "setUserAnonymizationEnabled",
                "setAutomaticPaymentTracking",
                "setBillingVersionAtFirstRun",
            ],
            setters
        );
        Assert.Contains("lanes.dun.tolv.TOLVServiceParams.init(tirra, s, 5)", android.Calls);
        Assert.Contains("#lanes.dun.tolv.support.TOLVDunmereSupportParams.setHost(help.example.org)", android.Calls);
        // Starting the service has to be the last call, after the parameters and module settings
        // it receives have been filled.
        Assert.EndsWith(
            "TOLVService.service(activity, lanes.dun.tolv.TOLVServiceParams, java.util.ArrayList, proxy lanes.dun.tolv.TOLVServerData$TOLVServerDataDelegate)",
            android.Calls.Last()
        );
        Assert.True(core.IsInitialized());

        android.Answers["asJsonString"] = _ => "{\"a\":1}";
        android.Proxies["lanes.dun.tolv.TOLVServerData$TOLVServerDataDelegate"](
            "loadServerDataDidFinished",
            [android.Object("data")]
        );
        // The server data has been handed over by the Java callback, but the listener must hear of
        // it only on the frame loop.
        Assert.Empty(listener.Loaded);
        _host.Step();
        Assert.Equal(["{\"a\":1}"], listener.Loaded);
    }

    [Fact]
    public void Credentials_go_after_the_settings_without_their_token_in_any_text_and_ticket_times_become_whole_seconds()
    {
        var android = new RecordingAndroid();
        var config = new WidgetConfig();
        config.Credentials.Add(new TOLVDunmereSupportCredential(SocialNetwork.Dunmere, "secret-token"));
        // The body is empty because only the calls made during the conversion matter; the native
        // object is released straight away.
        using (SupportUtils.ToNative(android, config)) { }
        Assert.EndsWith(
            ".addAuthentication(lanes.dun.tolv.support.TOLVDunmereSupport$Credential)",
            android.Calls.Last()
        );
        // A read of a static field is recorded with empty brackets, like a call without arguments.
        Assert.Contains("lanes.dun.tolv.support.TOLVDunmereSupport$Credential$SocialNetwork.DUNMERE()", android.Calls);
        // Adding the objects to a string goes through their ToString, the way such a secret would
        // slip into a log.
        Assert.DoesNotContain("secret-token", config.ToString() + config.Credentials[0]);
        Assert.Contains("\"networkString\": \"Dunmere\"", config.ToString());
        // A value outside the enum is refused with its number instead of being passed to Java as
        // some other network.
        var unknown = Assert.Throws<ArgumentException>(() =>
            SupportUtils.ToNative(android, new TOLVDunmereSupportCredential((SocialNetwork)5, "t"))
        );
        Assert.Equal("Unknown socialNetwork: 5", unknown.Message);

        // Positive milliseconds are cut, not rounded: 61_500 gives 61 and 999 gives 0. Zero stays
        // zero, and -5 comes back as -5, not divided.
        Assert.Equal([0d, 0d, -5d, 61d], new long[] { 999, 0, -5, 61_500 }.Select(SupportUtils.Seconds));
        android.Answers["getId"] = _ => 42L;
        android.Answers["getMask"] = _ => "a***";
        android.Answers["getCreatedAt"] = _ => 1_000L;
        android.Answers["getCancelUntil"] = _ => 86_401_999L;
        var tickets = new List<TOLVDunmereSupportTicket?>();
        // Disposing the returned object does nothing in the recorder, and the callback stays in
        // Proxies, so it can still be invoked on the next line.
        using (SupportCallbackProxies.OnDeleteProfileCallbackProxy(android, (ticket, _) => tickets.Add(ticket))) { }
        android.Proxies[SupportCallbackProxies.BiConsumer]("accept", [android.Object("ticket"), null]);
        _host.Step();
        var deleted = Assert.Single(tickets)!;
        // 86_401_999 milliseconds are cut to 86_401 seconds and 1_000 to 1, so the period between
        // them is 86_400.
        Assert.Equal(
            (42L, "a***", 1d, 86_401d, 86_400L),
            (deleted.Identifier, deleted.Mask, deleted.CreatedAt, deleted.CancelUntil, deleted.CancellationPeriod)
        );
    }

    [Fact]
    public void The_android_widget_reports_a_missing_native_error_as_none_and_a_real_one_as_its_text()
    {
        var android = new RecordingAndroid();
        var support = new TOLVDunmereSupportAndroid(android);
        var results = new List<TOLVError?>();
        // Both settings are out of the ordinary: a missing page falls back to the custom path "/",
        // and a theme outside the enum is sent as LIGHT.
        support.Show(new WidgetConfig { Page = null, Theme = (WidgetTheme)7 }, results.Add);
        Assert.Contains(
            "#lanes.dun.tolv.support.TOLVDunmereSupportWidgetConfig.setPage(lanes.dun.tolv.support.TOLVDunmereSupportWidgetPage)",
            android.Calls
        );
        Assert.Contains("lanes.dun.tolv.support.TOLVDunmereSupportWidgetPage.makeCustomPath(/)", android.Calls);
        Assert.Contains("lanes.dun.tolv.support.TOLVDunmereSupport$WidgetTheme.LIGHT()", android.Calls);

        var consumer = android.Proxies["lanes.dun.tolv.utils.optional.Consumer"];
        // A null from Java means that no error happened and must reach the handler as null, not be
        // read as an error object.
        consumer("accept", [null]);
        android.Answers["getErrorCode"] = _ => 7;
        android.Answers["getErrorText"] = _ => "no network";
        android.Answers["getDomain"] = _ => "support";
        consumer("accept", [android.Object("error")]);
        _host.Step();
        Assert.Equal([null, new TOLVError(7, "no network", "support")], results);
        // The text form names the same theme value "Unknown", although Java is given LIGHT for it.
        Assert.Equal("Unknown", WidgetConfig.GetThemeString((WidgetTheme)7));
    }

    [Fact]
    public void An_unread_count_the_module_hands_back_unreadable_reaches_the_handler_as_an_error()
    {
        var android = new RecordingAndroid();
        var answers = new List<(int Count, TOLVError? Error)>();
        using (SupportCallbackProxies.OnCheckTicketsCallbackProxy(android, (n, e) => answers.Add((n, e)))) { }
        var accept = android.Proxies[SupportCallbackProxies.BiConsumer];
        accept("accept", [3, null]);
        // 5_000_000_000 is above the int limit of 2_147_483_647, so it can't become a count. The
        // handler is still called, with 0 and an error, so whoever waits for the answer gets one.
        accept("accept", [5_000_000_000L, null]);
        _host.Step();

        Assert.Equal((3, null), answers[0]);
        Assert.Equal(0, answers[1].Count);
        Assert.StartsWith("Unreadable answer of the support module: ", answers[1].Error?.Description);
    }
}
