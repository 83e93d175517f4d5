/*
 * Checks how an advertising id is requested, judged and remembered. An identifier asks either the
 * engine request or, when one is given, the native Android utility, whose JSON answer it turns
 * into an id and a status. Refresh records the outcome as the last known values, while
 * RequestAdsId returns a summary. The headless host supplies the frames on which the asynchronous
 * answers arrive, and preferences are kept in memory.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;

namespace Orvane.Game.Tests.Analytics;

public sealed class AdvertisingIdTests : IDisposable
{
    private const string Good = "0b6c2a4e-9f51-4c1d-8a55-2f3e4d5c6b7a";
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The store is static, and xUnit builds the class anew for each test, so no id recorded by one
    /// test is seen by the next.
    /// </summary>
    public AdvertisingIdTests() => Prefs.Store = new MemoryPreferences();

    public void Dispose() => _host.Dispose();

    /// <summary>An engine request that answers on a later frame.</summary>
    private sealed class EngineRequest(string? id, bool tracking) : IAdvertisingIdRequest
    {
        public bool Request(Action<string?, bool, string?> callback)
        {
            AnswerNextFrame(callback).Forget();
            return true;
        }

        private async Task AnswerNextFrame(Action<string?, bool, string?> callback)
        {
            // Puts the answer on a later frame, after Request has returned, so the identifier has
            // to wait for it.
            await Frames.Next();
            callback(id, tracking, null);
        }
    }

    private sealed class Native(Func<string> answer) : IAdvertisingIdNative
    {
        public string RetrieveAdvertisingIdSummary() => answer();
    }

    private AdvertisingIdentifier Identifier(IAdvertisingIdRequest engine, IAdvertisingIdNative? native = null) =>
        new(engine, native);

    [Fact]
    public void Limited_tracking_is_recorded_and_an_empty_answer_keeps_the_last_good_id()
    {
        using var first = Identifier(new EngineRequest(Good, tracking: false));
        _host.Run(first.Refresh());
        Assert.Equal(
            (Good, EnumAdvertisingIdStatus.AD_TRACKING_LIMITED),
            (first.LastKnownAdvertisingId, first.LastKnownStatus)
        );

        // A new identifier given nothing of the first one: Good can reach it only through what the
        // first left stored, and the empty answer must not overwrite that.
        using var second = Identifier(new EngineRequest("", tracking: false));
        _host.Run(second.Refresh());
        Assert.Equal(
            (Good, EnumAdvertisingIdStatus.AD_TRACKING_LIMITED),
            (second.LastKnownAdvertisingId, second.LastKnownStatus)
        );
    }

    /// <summary>
    /// Id and status are judged apart: a malformed id with code 1 becomes AllZeroes but stays OK,
    /// while code 202 maps to its own status. Text that cannot be read, the literal null, and code
    /// 0 count as parse errors.
    /// </summary>
    [Theory]
    [InlineData("{\"advertisingId\":\"" + Good + "\",\"statusCode\":1}", Good, EnumAdvertisingIdStatus.OK)]
    [InlineData(
        "{\"advertisingId\":\"not-a-guid\",\"statusCode\":1}",
        UUIDConstant.AllZeroes,
        EnumAdvertisingIdStatus.OK
    )]
    [InlineData(
        "{\"advertisingId\":\"\",\"statusCode\":0}",
        UUIDConstant.AllZeroes,
        EnumAdvertisingIdStatus.UNEXPECTED_PARSE_ERROR
    )]
    [InlineData(
        "{\"advertisingId\":\"\",\"statusCode\":202}",
        UUIDConstant.AllZeroes,
        EnumAdvertisingIdStatus.GMS_NOT_INSTALLED
    )]
    [InlineData("null", UUIDConstant.AllZeroes, EnumAdvertisingIdStatus.UNEXPECTED_PARSE_ERROR)]
    [InlineData("{oops", UUIDConstant.AllZeroes, EnumAdvertisingIdStatus.UNEXPECTED_PARSE_ERROR)]
    [InlineData("JNI", UUIDConstant.AllZeroes, EnumAdvertisingIdStatus.UNEXPECTED_NATIVE_ERROR)]
    public void The_android_utility_answer_becomes_an_id_and_a_status(
        string answer,
        string id,
        EnumAdvertisingIdStatus status
    )
    {
        // "JNI" is a marker, not an answer: the throw happens when the utility is called, which
        // gives the native error.
        var native = new Native(() => answer == "JNI" ? throw new InvalidOperationException("no class") : answer);
        using var identifier = Identifier(new NoAdvertisingIdRequest(), native);
        var summary = _host.Run(identifier.RequestAdsId());
        Assert.Equal((id, status), (summary.advertisingId, summary.statusCode));
        _host.Run(identifier.Refresh());
        Assert.Equal(status, identifier.LastKnownStatus);
        Assert.Equal(id == Good ? Good : UUIDConstant.AllZeroes, identifier.LastKnownAdvertisingId);
    }

    [Fact]
    public void A_desktop_records_the_platform_as_unsupported_and_a_request_ended_by_shutdown_as_cancelled()
    {
        using var desktop = Identifier(new NoAdvertisingIdRequest());
        _host.Run(desktop.Refresh());
        Assert.Equal(EnumAdvertisingIdStatus.UNSUPPORTED_PLATFORM, desktop.LastKnownStatus);

        // Without a using, because disposing it while its request is open is the step under test.
        var silent = Identifier(new SilentRequest());
        var request = silent.RequestAdsId();
        _host.Step(2);
        silent.Dispose();
        Assert.Equal(EnumAdvertisingIdStatus.REQUEST_CANCELLED, _host.Run(request).statusCode);
    }

    private sealed class SilentRequest : IAdvertisingIdRequest
    {
        /// <summary>
        /// Accepts the request and never calls back, so just disposal can end the wait.
        /// </summary>
        public bool Request(Action<string?, bool, string?> callback) => true;
    }
}
