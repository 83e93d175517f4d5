/*
 * Checks how TOLVNetworkService turns web answers into results and when it moves on to another
 * endpoint. A scripted Endpoints object replaces the web and notes each address asked, so the
 * tests can prove which hosts were tried and which were not. Failures come back as a result with
 * an error type and message and are not thrown, whether they come from the server, the parser, the
 * time limit, the caller's cancellation or disposal.
 */
using Orvane.Core;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Network;

namespace Orvane.Game.Tests.Publisher;

public sealed class NetworkServiceTests
{
    private readonly List<string> _asked = [];

    /// <summary>Answers by endpoint: a body, an HTTP status, or a request that never ends until it is cancelled.</summary>
    private sealed class Endpoints(NetworkServiceTests test, Dictionary<string, string> answers) : IWebTextRequests
    {
        /// <summary>
        /// The address is noted before anything can fail, so even a request that hangs counts as
        /// asked. An address without a scripted answer throws from the dictionary lookup.
        /// </summary>
        public async Task<WebTextResponse> GetTextAsync(string url, CancellationToken cancellation)
        {
            test._asked.Add(url);
            var answer = answers[url];
            // This delay ends only through the token, so the service must pass one that fires on
            // its time limit as well as on the caller's cancellation.
            if (answer == "hang")
                await Task.Delay(Timeout.Infinite, cancellation);
            if (answer == "404")
                return new WebTextResponse(false, HttpWebTextRequests.ProtocolError, "HTTP/1.1 404 Not Found", null);
            return new WebTextResponse(true, "Success", null, answer);
        }
    }

    /// <summary>
    /// Builds the service around the scripted endpoints. The default limit of 5 seconds suits tests
    /// that do not wait for it; those that do pass 0.05.
    /// </summary>
    private TOLVNetworkService<TOLVFallbackGeoInfoResponse> Service(
        Dictionary<string, string> answers,
        float timeout = 5
    ) =>
        new(
            default(TOLVConfig) with
            {
                DebugMode = true,
            },
            new TaggedLogger("Test", false),
            timeout,
            new Endpoints(this, answers)
        );

    /// <summary>
    /// An empty body and a JSON array both count as parsing errors, though the request itself
    /// succeeded. The array's row has an empty expected message, which any text contains, so only
    /// its error kind is checked.
    /// </summary>
    [Theory]
    [InlineData("404", TOLVNetworkErrorType.NetworkError, "failed with result: ProtocolError, error: HTTP/1.1 404")]
    [InlineData("", TOLVNetworkErrorType.ParsingError, "Empty response from a")]
    [InlineData("[1, 2]", TOLVNetworkErrorType.ParsingError, "")]
    [InlineData("hang", TOLVNetworkErrorType.Timeout, "Request to a timed out after 0.05s")]
    public async Task One_endpoint_fails_with_the_kind_its_answer_deserves(
        string answer,
        TOLVNetworkErrorType kind,
        string message
    )
    {
        using var service = Service(new() { ["a"] = answer }, timeout: 0.05f);
        var result = await service.FetchDataAsync("a", CancellationToken.None);
        Assert.Equal((false, kind), (result.IsSuccess, result.ErrorType));
        Assert.Contains(message, result.ErrorMessage);
    }

    [Fact]
    public async Task The_second_host_answers_when_the_first_times_out_and_other_members_are_ignored()
    {
        using var service = Service(
            new() { ["a"] = "hang", ["b"] = "{\"ip\":\"1.2.3.4\",\"country\":\"NL\",\"extra\":7}" },
            timeout: 0.05f
        );
        // The blank entry is skipped without a request, a hangs until 0.05 seconds have passed,
        // and b then answers.
        var result = await service.FetchDataAsync(["", "a", "b"], CancellationToken.None);
        Assert.True(result.IsSuccess);
        // The body has no ts, which leaves it null, and its unknown member extra does not make
        // parsing fail.
        Assert.Equal(("NL", null), (result.Data!.country, result.Data.ts));
        Assert.Equal(["a", "b"], _asked);
    }

    [Fact]
    public async Task A_cancelled_lookup_tries_no_further_host_and_a_disposed_service_asks_nothing()
    {
        var service = Service(new() { ["a"] = "hang", ["b"] = "{}" });
        using var cancel = new CancellationTokenSource();
        var running = service.FetchDataAsync(["a", "b"], cancel.Token);
        cancel.Cancel();
        // Cancellation ends the whole lookup, unlike a time limit, which goes on to the next host.
        // The await returns a result and does not throw.
        var result = await running;
        Assert.Equal(
            (TOLVNetworkErrorType.Cancelled, "Request to a cancelled"),
            (result.ErrorType, result.ErrorMessage)
        );
        Assert.Equal(["a"], _asked);

        // With only a blank address there is nothing to ask, which is reported as all endpoints
        // having failed.
        var empty = await service.FetchDataAsync([""], CancellationToken.None);
        Assert.Equal("All endpoints failed", empty.ErrorMessage);
        service.Dispose();
        var disposed = await service.FetchDataAsync(["b"], CancellationToken.None);
        Assert.Equal(
            (TOLVNetworkErrorType.ServiceError, "Service is disposed"),
            (disposed.ErrorType, disposed.ErrorMessage)
        );
        // Still only a: neither the blank address nor the call after disposal reached the web.
        Assert.Equal(["a"], _asked);
    }
}
