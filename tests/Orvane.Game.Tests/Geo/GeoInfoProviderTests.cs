/*
 * Checks the geo lookup and the wall clock built on it without a network or waiting. A test writes
 * the endpoints' answers in _answers, Provider builds a GeoInfoProvider around the nested
 * Endpoints and the _now field, and Perform then runs a lookup to its end within the call. Moving
 * _now forward lets the next lookup go out, so a test changes the answer, adds to _now and calls
 * Perform again.
 */
using Orvane.Core;
using Orvane.Game.Geo;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Network;

namespace Orvane.Game.Tests.Geo;

public class GeoInfoProviderTests
{
    private double _now = 100;
    private readonly List<string> _asked = [];
    /// <summary>
    /// The functions run at request time: a test can swap an answer between lookups, or throw from
    /// one to play a dead host.
    /// </summary>
    private readonly Dictionary<string, Func<GeoInfoResponse?>> _answers = new();

    /// <summary>The endpoint's answer as the test writes it; null is an empty body.</summary>
    private sealed record GeoInfoResponse(string ip, string country, string region, string ts);

    private sealed class Endpoints(GeoInfoProviderTests test) : IWebTextRequests
    {
        public Task<WebTextResponse> GetTextAsync(string url, CancellationToken cancellation)
        {
            // Noted before the answer runs, so a host whose answer throws still counts as asked.
            test._asked.Add(url);
            var answer = test._answers[url]();
            var body = answer is null ? "" : System.Text.Json.JsonSerializer.Serialize(answer);
            // The task is already finished, which is why the tests can call Perform without
            // awaiting it.
            return Task.FromResult(new WebTextResponse(true, "Success", null, body));
        }
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so the shared Prefs.Store is replaced and nothing
    /// kept by one test reaches the next.
    /// </summary>
    public GeoInfoProviderTests() => Prefs.Store = new MemoryPreferences();

    private GeoInfoProvider Provider(params string[] endpoints) =>
        new(endpoints, () => _now, _ => Task.CompletedTask, new Endpoints(this));

    [Fact]
    public void A_lookup_runs_at_most_every_thirty_seconds_and_takes_country_region_and_time()
    {
        _answers["a"] = () => new GeoInfoResponse("1.2.3.4", "NL", "NH", "1767000000.5");
        var geo = Provider("a");
        var received = 0;
        geo.TimeReceived += () => received++;

        Assert.True(geo.Perform(default).IsCompleted);
        Assert.Equal((EnumGeoInfoProviderState.WaitTimeout, 1), (geo.State, _asked.Count));
        Assert.Equal(
            ("NL", "NH", 1767000000.5, 1),
            (geo.CountryCode, geo.CountryRegionCode, geo.ServerStamp, received)
        );

        _now += 10;
        geo.Perform(default);
        Assert.Single(_asked);
        // The first lookup ran at 100 and the clock now reads 135, past the thirty seconds; State
        // turns Idle with no Perform in between.
        _now += 25;
        Assert.Equal(EnumGeoInfoProviderState.Idle, geo.State);
        _answers["a"] = () => new GeoInfoResponse("1.2.3.4", "NL", "unknown region", "0");
        geo.Perform(default);
        Assert.Equal(2, _asked.Count);
        // An unknown region does not replace a known one; a zero time is no time.
        Assert.Equal(("NH", false, 1), (geo.CountryRegionCode, geo.IsTimeAvailable, received));
    }

    [Fact]
    public void A_dead_first_host_falls_over_to_the_second_and_a_bad_answer_keeps_what_was_stored()
    {
        _answers["a"] = () => throw new HttpRequestException("refused");
        _answers["b"] = () => new GeoInfoResponse("ip", "DE", "BE", "1767000000");
        var geo = Provider("a", "b");
        geo.Perform(default);
        Assert.Equal(["a", "b"], _asked);
        Assert.Equal("DE", geo.CountryCode);

        _now += 60;
        // A stamp that does not parse costs the whole answer: FR is dropped along with the time,
        // and DE stays.
        _answers["b"] = () => new GeoInfoResponse("ip", "FR", "IDF", "not a number");
        geo.Perform(default);
        Assert.Equal(("DE", EnumGeoInfoProviderState.Idle), (geo.CountryCode, geo.State));

        _now += 60;
        _answers["b"] = () => new GeoInfoResponse("ip", "unknown country", "x", "1767000000");
        geo.Perform(default);
        Assert.Equal(("DE", true), (geo.CountryCode, geo.IsTimeAvailable));
    }

    [Fact]
    public void The_wall_clock_syncs_to_the_lookup_and_every_host_down_leaves_it_unsynced()
    {
        _answers["a"] = () => null;
        var geo = Provider("a");
        var clock = new WallClock(geo, new MockBootId());
        geo.Perform(default);
        Assert.False(clock.HasSynchronized());
        _now += 60;
        _answers["a"] = () => new GeoInfoResponse("ip", "NL", "NH", "1767000000");
        geo.Perform(default);
        Assert.True(clock.HasSynchronized());
    }

    [Theory]
    [InlineData("-1767000000")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_stamp_that_is_not_a_moment_after_the_epoch_is_not_trusted_but_the_country_is_kept(string ts)
    {
        // These stamps do parse as numbers, unlike "not a number" above, so the country is taken
        // while ServerStamp stays at 0.
        _answers["a"] = () => new GeoInfoResponse("ip", "NL", "NH", ts);
        var geo = Provider("a");
        var clock = new WallClock(geo, new MockBootId());
        geo.Perform(default);
        Assert.Equal(("NL", false, 0.0), (geo.CountryCode, geo.IsTimeAvailable, geo.ServerStamp));
        Assert.False(clock.HasSynchronized());
    }
}
