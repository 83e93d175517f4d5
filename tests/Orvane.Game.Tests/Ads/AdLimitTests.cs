/*
 * Tests the daily caps on rewarded ads: per placement, for a bank that sums prices, and for all
 * shows together. Each test builds a resolver from a service config, asks it whether something is
 * allowed and reports use to it. The resolver finds the player's segment, then that segment's
 * placements config by id, and counts in the shared `Limits`. The clock is set by hand, so a day
 * passes only when a test moves it. The last test checks alone the picker that chooses a segment
 * by payment count.
 */
using Orvane.Game.Ads;
using Orvane.Game.Counters;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Ads;

public class AdLimitTests
{
    // 2023-11-14 12:00 UTC: the day ends twelve hours later.
    private const long Noon = 1_699_963_200;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the clock, configs and
    /// counters start fresh every time. Within one test all resolvers share them.
    /// </summary>
    private readonly ManualClock _time = new(Noon);
    private readonly MockConfigs _configs = new();
    private readonly Limits _limits = new(
        new ConfLimits
        {
            items =
            [
                new()
                {
                    // The maxima here stand well above the limits that `Segment` sets (100 against
                    // 3 shows, 1000 against a bank sum of 100), so a refusal comes from the
                    // segment's config and not from the counter's own ceiling.
                    id = EnumLimit.EnergyShopAdvertisingDailyLimit,
                    max = 100,
                    ttl = 86400,
                },
                new()
                {
                    id = EnumLimit.M2BubbleAdvertisingDailyLimit,
                    max = 100,
                    ttl = 86400,
                },
                new()
                {
                    id = EnumLimit.SharedCrystalBankAdvertisingDailyLimit,
                    max = 1000,
                    ttl = 86400,
                },
                new()
                {
                    id = EnumLimit.AdvertisingDailyShowsCount,
                    max = 100,
                    ttl = 86400,
                },
            ],
        }
    );

    /// <summary>
    /// Registers a placements config and returns a segment that points to it by id. Two segments in
    /// one test need different ids, and a different `energyShopKind` makes the same placement count
    /// in another counter.
    /// </summary>
    private ConfAdvertisingServiceSegment Segment(uint placementsId, EnumLimit energyShopKind, int limit = 3)
    {
        _configs.Add(
            new ConfAdvertisingPlacementsConfig
            {
                id = placementsId,
                bank_limit_id = EnumLimit.SharedCrystalBankAdvertisingDailyLimit,
                bank_daily_limit = 100,
                placement_limits =
                [
                    new()
                    {
                        // The only placement listed. The tests ask for it by this member's name,
                        // as the string "EnergyShop".
                        placement_id = EnumAdvertisingPlacementId.EnergyShop,
                        limit_id = energyShopKind,
                        daily_limit = limit,
                    },
                ],
            }
        );
        return new ConfAdvertisingServiceSegment { placements = placementsId };
    }

    /// <summary>
    /// Every call gives a resolver with no memory of its own over the same counters, which is how a
    /// new start of the game is played out. With the zone set to UTC, local midnight is UTC
    /// midnight.
    /// </summary>
    private AdSegmentResolver Resolver(ConfAdvertisingService conf) =>
        new(conf, _configs, _limits, _time, new DefaultAdSegmentPicker(), TimeZoneInfo.Utc);

    [Fact]
    public void A_placement_is_refused_after_its_daily_limit_until_local_midnight()
    {
        var resolver = Resolver(
            new() { enabled = true, segments = [Segment(1, EnumLimit.EnergyShopAdvertisingDailyLimit)] }
        );
        for (var i = 0; i < 3; i++)
        {
            Assert.True(resolver.IsAllowed("EnergyShop"));
            resolver.OnPlacementShown("EnergyShop");
        }
        Assert.False(resolver.IsAllowed("EnergyShop"));
        // Refused without ever being shown, because the segment lists no limit for it.
        Assert.False(resolver.IsAllowed("M2Chest"));

        // At 23:59:59 the refusal still holds, and one second later the count is back to 0. Only
        // 43200 seconds have passed by then, half the counter's ttl of 86400, so it is the change
        // of day that clears it.
        _time.Now = Noon + 12 * 3600 - 1;
        Assert.False(resolver.IsAllowed("EnergyShop"));
        _time.Now = Noon + 12 * 3600;
        Assert.True(resolver.IsAllowed("EnergyShop"));
        Assert.Equal(0, resolver.GetPlacementUsageCount("EnergyShop"));
    }

    // A new start makes a new resolver over the saved counters: whatever it is asked first answers from the segment.
    [Fact]
    public void After_a_start_the_first_question_answers_from_the_players_segment()
    {
        var conf = new ConfAdvertisingService
        {
            enabled = true,
            segments = [Segment(1, EnumLimit.EnergyShopAdvertisingDailyLimit)],
        };
        var before = Resolver(conf);
        before.IsAllowed("EnergyShop");
        before.OnPlacementShown("EnergyShop");
        before.OnPlacementShown("EnergyShop");

        // Each question goes to its own new resolver, so none can lean on a segment that an
        // earlier question has already looked up.
        Assert.Equal(2, Resolver(conf).GetPlacementUsageCount("EnergyShop"));
        Assert.Equal(3, Resolver(conf).GetPlacementDailyLimit("EnergyShop"));
        Assert.Equal(1u, Resolver(conf).GetCurrentSegmentProtoId());
        Assert.True(Resolver(conf).HasActivePlacements);
        var fresh = Resolver(conf);
        fresh.OnPlacementShown("EnergyShop");
        // Two shows before the start and one after it make 3, read from the counter itself.
        Assert.Equal(3, _limits.TryGetValue(new LimitId(EnumLimit.EnergyShopAdvertisingDailyLimit)));
    }

    [Fact]
    public void The_bank_takes_prices_up_to_its_daily_sum()
    {
        var resolver = Resolver(
            new() { enabled = true, segments = [Segment(1, EnumLimit.EnergyShopAdvertisingDailyLimit)] }
        );
        Assert.True(resolver.IsBankAllowed(0));
        resolver.OnBankUsed(70);
        // With 70 used of 100, a price of 30 reaches the sum exactly and passes, while 31 would
        // make 101.
        Assert.True(resolver.IsBankAllowed(30));
        Assert.False(resolver.IsBankAllowed(31));
    }

    [Fact]
    public void A_disabled_service_or_no_segment_allows_nothing()
    {
        Assert.False(
            Resolver(new() { enabled = false, segments = [Segment(1, EnumLimit.EnergyShopAdvertisingDailyLimit)] })
                .IsAllowed("EnergyShop")
        );
        var none = Resolver(new() { enabled = true });
        Assert.False(none.IsAllowed("EnergyShop") || none.IsBankAllowed(0));
        Assert.False(none.HasActivePlacements);
    }

    [Fact]
    public void Today_s_count_follows_the_player_into_a_segment_with_another_counter()
    {
        var first = Segment(1, EnumLimit.EnergyShopAdvertisingDailyLimit);
        var conf = new ConfAdvertisingService { enabled = true, segments = [first] };
        var resolver = Resolver(conf);
        resolver.IsAllowed("EnergyShop");
        resolver.OnPlacementShown("EnergyShop");
        resolver.OnPlacementShown("EnergyShop");

        // The resolver holds this same `conf` object, so the swap reaches it without a new one
        // being built.
        conf.segments = [Segment(2, EnumLimit.M2BubbleAdvertisingDailyLimit)];
        Assert.True(resolver.IsAllowed("EnergyShop"));
        Assert.Equal(2u, resolver.GetCurrentSegmentProtoId());
        // The counter is read directly, past the resolver, so the resolver has to be asked first:
        // that is when it carries the 2 shows over. They stay under the new limit of 3, hence the
        // placement is still allowed.
        Assert.Equal(2, _limits.TryGetValue(new LimitId(EnumLimit.M2BubbleAdvertisingDailyLimit)));
        Assert.Equal(2, resolver.GetPlacementUsageCount("EnergyShop"));
    }

    [Fact]
    public void The_daily_shows_count_starts_again_each_local_day()
    {
        var resolver = Resolver(new() { enabled = true });
        Assert.Equal(1, resolver.IncrementAndGetDailyShowsCount());
        Assert.Equal(2, resolver.IncrementAndGetDailyShowsCount());
        _time.Now += 86400;
        Assert.Equal(1, resolver.IncrementAndGetDailyShowsCount());
    }

    /// <summary>
    /// A max of -1 leaves the range open, so 5 payments fit 1 and up. A max of 0 is a true bound:
    /// it fits a player with no payments and shuts out one with a single payment.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0, false)]
    [InlineData(1, -1, 5, true)]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 0, 1, false)]
    public void The_picker_takes_the_first_enabled_segment_whose_payment_count_fits(
        long min,
        long max,
        int payments,
        bool matches
    )
    {
        var history = new PaymentsHistory(_time);
        var data = new DataGame();
        for (var i = 0; i < payments; i++)
            data.client_payments.Add(
                new DataClientPayment
                {
                    id = (uint)i + 1,
                    sku = "s",
                    status = EnumClientPaymentStatus.Complete,
                }
            );
        history.Load(data);
        // Stands first in the list and sets no range, so the rows that match also show that a
        // disabled segment is passed over.
        var disabled = new ConfAdvertisingServiceSegment { disabled = true };
        var ranged = new ConfAdvertisingServiceSegment { placements = 7 };
        ranged.player_segment.payments_count = new ConfPlayerSegmentRange { min = min, max = max };
        var picker = new PlayerSegmentAdPicker(
            new Orvane.Game.PlayerSegments.PlayerSegmentFilter(new MockConfigs(), _ => default),
            history
        );

        var picked = picker.Pick(new ConfAdvertisingService { segments = [disabled, ranged] });
        Assert.Equal(matches, ReferenceEquals(picked, ranged));
    }
}
