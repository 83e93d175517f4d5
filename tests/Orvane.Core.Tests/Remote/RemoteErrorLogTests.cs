/*
 * Drives RemoteErrorLog through a stub HTTP handler and checks what would go over the wire, and
 * which failures reach the caller. RemoteErrorLog holds its endpoint, credentials and handler in
 * static state, so each test that logs calls Init first, and a second Init replaces the earlier
 * setup. The stub records a request before it answers, which lets a test tell a report that was
 * refused early from one that was sent.
 */
using System.Net;
using System.Text.Json;
using Orvane.Core;

namespace Orvane.Core.Tests.Remote;

[Collection(SharedStateCollection.Name)]
public class RemoteErrorLogTests
{
    private sealed class StubHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public List<(HttpRequestMessage Request, string Body)> Sent { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(
            HttpRequestMessage request,
            CancellationToken token
        )
        {
            // The body is read during the send because the sender may dispose the request content
            // once the send completes. Recording comes before the answer, so a request whose
            // answer throws is still listed.
            Sent.Add((request, await request.Content!.ReadAsStringAsync(token)));
            return answer(request);
        }
    }

    private static StubHandler Answering(HttpStatusCode code) => new(_ => new HttpResponseMessage(code));

    [Fact]
    public async Task A_report_lifts_player_and_client_ids_and_keeps_extras_in_order()
    {
        Orvane.Core.Platform.Init(new object(), PlatformStoreID.GPLAY, "");
        var http = Answering(HttpStatusCode.OK);
        RemoteErrorLog.Init("https://log.example/report", "user", "pass", "15.0.0", http);
        var extras = new RemoteErrorLog.Extras();
        extras.Add("plr_id", "42");
        extras.Add("device", "desk");
        extras.Add("seconds_since_start", 1.5f);

        await RemoteErrorLog.LogCrash("boom", "", extras);

        var (request, body) = Assert.Single(http.Sent);
        // The whole string is compared, so field order and explicit nulls are part of the
        // contract. plr_id moves out of the extras to the top level, the absent vr_client_id
        // becomes null, and the other extras stay in zz_extras in the order they were added.
        Assert.Equal(
            """{"a_message":"boom","stack":"","severity":"FATAL_CRASH","version":"15.0.0","plr_id":"42","platform":2,"vr_client_id":null,"zz_extras":{"device":"desk","seconds_since_start":1.5}}""",
            body
        );
        Assert.Equal(HttpMethod.Post, request.Method);
        Assert.Equal("application/json", request.Content!.Headers.ContentType!.MediaType);
        Assert.Equal(HTTPAuthHeader.Basic("user", "pass"), request.Headers.GetValues("Authorization").Single());
    }

    [Fact]
    public async Task Without_extras_the_three_fields_are_present_and_null()
    {
        var http = Answering(HttpStatusCode.OK);
        RemoteErrorLog.Init("https://log.example/report", "", "", "1", http);
        await RemoteErrorLog.LogError("e", "st", null);
        using var json = JsonDocument.Parse(Assert.Single(http.Sent).Body);
        // GetProperty throws when a key is absent, so this separates a field that is present and
        // null from one left out.
        Assert.All(new[] { "plr_id", "vr_client_id", "zz_extras" }, key =>
            Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty(key).ValueKind)
        );
        Assert.Equal("ERROR_LOG", json.RootElement.GetProperty("severity").GetString());
    }

    /// <summary>
    /// Basic credentials are user and password joined by a colon; with both empty, the Base64 text
    /// encodes just that colon.
    /// </summary>
    [Fact]
    public void Empty_credentials_still_give_a_header() => Assert.Equal("Basic Og==", HTTPAuthHeader.Basic("", ""));

    [Fact]
    public async Task An_error_status_is_quiet_and_a_transport_failure_is_one_warning()
    {
        using var log = new CapturedLog();
        RemoteErrorLog.Init("https://log.example/", "", "", "1", Answering(HttpStatusCode.InternalServerError));
        await RemoteErrorLog.LogError("e", "", null);
        // No line of any level is expected: a 500 answer counts as delivered as far as logging
        // goes.
        Assert.Empty(log.Console.Lines);

        RemoteErrorLog.Init(
            "https://log.example/",
            "",
            "",
            "1",
            new StubHandler(_ => throw new HttpRequestException("down"))
        );
        // The await completes normally, so the transport exception is caught inside and ends up as
        // text in one warning.
        await RemoteErrorLog.LogError("e", "", null);
        var warning = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains("Failed to send a remote message: System.Net.Http.HttpRequestException: down", warning);
    }

    [Fact]
    public async Task The_password_never_leaves_in_the_clear()
    {
        using var log = new CapturedLog();
        var http = Answering(HttpStatusCode.OK);
        RemoteErrorLog.Init("http://log.example/", "u", "secret", "1", http);
        await RemoteErrorLog.LogError("e", "", null);
        // With a password set and a plain http address, the report is dropped before the handler
        // sees it, leaving one warning.
        Assert.Empty(http.Sent);
        Assert.Single(log.Lines(LogLevel.Warning));

        // Loopback is exempt from that rule, since the traffic stays on the machine. The stub
        // answers, so nothing needs to listen on the port.
        RemoteErrorLog.Init("http://127.0.0.1:9/", "u", "secret", "1", http);
        await RemoteErrorLog.LogError("e", "", null);
        Assert.Single(http.Sent);
    }

    [Fact]
    public async Task An_extra_id_of_another_type_fails_the_report_before_sending()
    {
        var http = Answering(HttpStatusCode.OK);
        RemoteErrorLog.Init("https://log.example/", "", "", "1", http);
        var extras = new RemoteErrorLog.Extras();
        // An int where the lifted field needs a string. Unlike a transport failure, the cast error
        // reaches the caller, and the empty Sent list shows that it happens before any request.
        extras.Add("plr_id", 42);
        await Assert.ThrowsAsync<InvalidCastException>(() => RemoteErrorLog.LogError("e", "", extras));
        Assert.Empty(http.Sent);
    }
}
