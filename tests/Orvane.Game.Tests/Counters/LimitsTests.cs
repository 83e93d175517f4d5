/*
 * Checks the counters kept by `Limits`: clamping, expiry, separate arguments, rejected
 * configuration, and saving. Most tests build an in-memory configuration through `Make`, change a
 * counter at a time based on `T`, then read it back. Expiry takes effect only when
 * `RemoveAllExpired` runs, so tests call it explicitly after counting or loading. The last test
 * goes through a whole game and its restart instead of calling `Save` and `Load` directly.
 */
using Orvane.Core;
using Orvane.Game.Counters;
using Orvane.Schema;

namespace Orvane.Game.Tests.Counters;

public class LimitsTests
{
    /// <summary>
    /// Times are passed in as plain numbers, so no test depends on the clock; offsets from `T` are
    /// in the same unit as `ttl`.
    /// </summary>
    private const long T = 1_800_000_000;
    private static readonly LimitId Bubble = new(EnumLimit.M2BubbleAdvertisingDailyLimit);

    /// <summary>
    /// Only this one kind is configured, so any other kind serves as an unconfigured one in the
    /// tests below.
    /// </summary>
    private static Limits Make(long max = 4, long ttl = 86400, bool autoRemoved = true) =>
        new(
            new ConfLimits
            {
                items =
                [
                    new ConfLimit
                    {
                        id = EnumLimit.M2BubbleAdvertisingDailyLimit,
                        max = max,
                        ttl = ttl,
                        auto_removed = autoRemoved,
                    },
                ],
            }
        );

    [Fact]
    public void Adds_clamp_to_zero_and_the_maximum_and_keep_the_creation_time()
    {
        var limits = Make();
        // With a maximum of 4, adding 10 gives 4, then -5 would give -1 and stops at 0, and the
        // increment gives 1. Passing through 0 does not restart the counter, so its creation time
        // stays `T`.
        Assert.Equal(4, limits.Add(Bubble, 10, T));
        Assert.Equal(T, limits.GetCreationTime(Bubble));
        Assert.Equal(0, limits.Add(Bubble, -5, T + 10));
        Assert.Equal(1, limits.Inc(Bubble, T + 20));
        Assert.Equal(T, limits.GetCreationTime(Bubble));
        Assert.Single(limits.All);
    }

    /// <summary>
    /// The boundary is inclusive: age 86400 with the same `ttl` is kept, 86401 is dropped. A `ttl`
    /// of 0 or -1, or `auto_removed` off, keeps the counter at any age tried here.
    /// </summary>
    [Theory]
    [InlineData(86400, true, 86400, true)]
    [InlineData(86400, true, 86401, false)]
    [InlineData(-1, true, 10_000_000, true)]
    [InlineData(0, true, 10_000_000, true)]
    [InlineData(86400, false, 10_000_000, true)]
    public void A_counter_expires_only_past_its_time_to_live(long ttl, bool autoRemoved, long age, bool kept)
    {
        var limits = Make(ttl: ttl, autoRemoved: autoRemoved);
        limits.Inc(Bubble, T);
        Assert.Equal(1, limits.TryGetValue(Bubble)); // still readable until a removal pass
        limits.RemoveAllExpired(T + age);
        Assert.Equal(kept ? 1 : 0, limits.TryGetValue(Bubble));
    }

    [Fact]
    public void Arguments_count_apart_and_share_the_kind_settings()
    {
        var limits = Make(max: 2);
        var one = Bubble with { Arg = 1 };
        var two = Bubble with { Arg = 2 };
        limits.Add(one, 5, T);
        limits.Inc(two, T);
        Assert.Equal(2, limits.TryGetValue(one));
        Assert.Equal(1, limits.TryGetValue(two));
        Assert.Equal(0, limits.TryGetValue(Bubble));
        Assert.Equal(two, LimitId.Unpack(two.Pack()));
        // The argument fills the high 32 bits and the kind the low ones: 2 * 4294967296 + 1 =
        // 8589934593. Saved rows are keyed by this number, so changing the layout would make
        // existing rows unreadable.
        Assert.Equal(((ulong)2 << 32) | 1, two.Pack());
    }

    [Fact]
    public void An_unconfigured_kind_fails_and_duplicate_kinds_refuse_to_build()
    {
        var limits = Make();
        var error = Assert.ThrowsAny<Exception>(() =>
            limits.Inc(new LimitId(EnumLimit.EnergyShopAdvertisingDailyLimit), T)
        );
        Assert.Equal("Bad conf: EnergyShopAdvertisingDailyLimit, arg:0", error.Message);
        var twice = new ConfLimits
        {
            items = [new ConfLimit { id = EnumLimit.None }, new ConfLimit { id = EnumLimit.None }],
        };
        Assert.ThrowsAny<ArgumentException>(() => new Limits(twice));
    }

    [Fact]
    public void Save_and_load_keep_configured_rows_and_leave_expiry_to_the_next_pass()
    {
        var limits = Make();
        // The counter is 100000 old at `T`, past the default 86400, yet it must survive loading
        // and go only in the pass at `T`.
        limits.Inc(Bubble, T - 100_000);
        var state = new DataGame();
        limits.Save(state);
        // `Make` does not configure this kind, so `Load` has to drop the row; that is why one
        // counter remains and the nickname still reads as blank.
        state.limits.Add(
            new DataLimit { packed_id = new LimitId(EnumLimit.ProfileChangeNicknameCount).Pack(), value = 3 }
        );

        var loaded = Make();
        loaded.Load(state);
        Assert.Single(loaded.All);
        Assert.Equal(1, loaded.TryGetValue(Bubble));
        loaded.RemoveAllExpired(T);
        Assert.Empty(loaded.All);
        Assert.True(loaded.IsNicknameBlank());
    }

    [Fact]
    public void The_game_keeps_its_counters_across_a_restart()
    {
        using var game = TestGame.New();
        var nickname = new LimitId(EnumLimit.ProfileChangeNicknameCount);
        Assert.True(game.Factory.Get<Limits>().IsNicknameBlank());
        game.Factory.Get<Limits>().Inc(nickname, T);
        game.Restart(toBoard: false);
        // Fetched again after the restart, so the assertions read the counters the restarted game
        // holds.
        var limits = game.Factory.Get<Limits>();
        Assert.False(limits.IsNicknameBlank());
        Assert.Equal(T, limits.GetCreationTime(nickname));
    }
}
