/*
 * Checks how AdManager chooses an ad for a placement, how its start behaves around cancellation
 * and disposal, and which formats the builder and factories make from configs. Service() supplies
 * a manager with one provider whose routes cover a loading ad and a missing unit, plus a fallback,
 * and returns the fakes so that a test can change their readiness later. Shutdown during a start
 * uses SlowProvider instead, which signals that it has begun and then waits for cancellation. The
 * factory tests work on small configs and need no manager of their own.
 */
using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Schema;

namespace Orvane.Game.Tests.Ads;

public class AdRoutingTests
{
    private static (AdManager, FakeVideo routed, FakeVideo fallback, FakeProvider) Service()
    {
        var provider = new FakeProvider();
        var routed = new FakeVideo("bubble-unit", ready: false);
        var fallback = new FakeVideo("any-unit");
        provider.RegisterFormat(routed);
        provider.RegisterFormat(fallback);
        provider.RegisterRoute("M2Bubble", "bubble-unit");
        // No format is registered under this unit, so the route leads nowhere and the placement
        // has to use the fallback.
        provider.RegisterRoute("M2Chest", "missing-unit");
        provider.RegisterFallback("any-unit");
        var manager = new AdManager(null, null);
        manager.Register(provider);
        return (manager, routed, fallback, provider);
    }

    [Fact]
    public void A_placement_s_loading_ad_holds_back_the_fallback_but_an_unusable_route_does_not()
    {
        var (service, routed, fallback, _) = Service();

        // The routed video exists but is still loading, so the answer is no, even though the
        // fallback is ready.
        Assert.False(service.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("M2Bubble", out _));
        Assert.True(service.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("M2Chest", out var chest));
        Assert.Same(fallback, chest);
        // EnergyShop has no route at all and gets the fallback, just as a route to a missing unit
        // does.
        Assert.True(service.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("EnergyShop", out _));

        // Readiness is read at each query, so the routed video is served as soon as it changes,
        // with nothing registered again.
        routed.Ready = true;
        Assert.True(service.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("M2Bubble", out var bubble));
        Assert.Same(routed, bubble);
    }

    [Fact]
    public void A_provider_that_is_not_ready_serves_nothing()
    {
        var (service, _, _, provider) = Service();
        // The provider's own readiness comes first: any-unit is still ready, yet neither its id
        // nor a placement reaches it.
        provider.Ready = false;
        Assert.False(service.TryGetReadyAdFormat<IRewardedVideoAd>("any-unit", out _));
        Assert.False(service.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("M2Chest", out _));
    }

    [Fact]
    public async Task The_service_starts_once_and_not_after_disposal()
    {
        var (service, _, _, _) = Service();
        // The time limit turns a start that never finishes into a failure instead of a hung run.
        Assert.True(await service.InitializeAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(await service.InitializeAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)));
        service.Dispose();
        Assert.False(await service.InitializeAsync(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5)));

        // A fresh service is needed here, so that the false comes from the cancelled token and not
        // from the disposal above.
        var (other, _, _, _) = Service();
        Assert.False(await other.InitializeAsync(new CancellationToken(true)).WaitAsync(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task A_service_shut_down_while_its_providers_start_stops_without_an_error()
    {
        var errors = new List<string>();
        var service = new AdManager(null, new TestGame.CollectingLog(errors));
        var provider = new SlowProvider();
        service.Register(provider);
        var starting = service.InitializeAsync(CancellationToken.None);
        // Disposal must come after the provider has entered its start; earlier, it would only
        // repeat the case of starting a disposed service.
        await provider.Started.Task.WaitAsync(TimeSpan.FromSeconds(5));
        service.Dispose();

        // The caller's token is None, so only Dispose can end the provider's endless wait. The
        // cancellation must come back as false, neither thrown to the caller nor logged as an
        // error.
        Assert.False(await starting.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Empty(errors);
    }

    // A provider whose start waits until it is cancelled.
    private sealed class SlowProvider() : AdProviderBase(null)
    {
        /// <summary>
        /// Continuations run asynchronously so that SetResult can't run the waiting test, and its
        /// Dispose, inside OnInitializeAsync before the delay is reached.
        /// </summary>
        public readonly TaskCompletionSource Started = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override bool IsReadyProvider() => false;

        protected override async Task<bool> OnInitializeAsync(CancellationToken token)
        {
            // SetResult throws when called twice, so this provider can be started only once.
            Started.SetResult();
            await Task.Delay(Timeout.Infinite, token);
            return true;
        }
    }

    [Fact]
    public void The_builder_makes_one_format_per_ad_unit_and_no_provider_for_a_disabled_service()
    {
        var unit = new ConfAdUnit { id = "u-1", placement_id = EnumAdvertisingPlacementId.M2Bubble };
        var again = new ConfAdUnit { id = "u-1", is_fallback = true };
        var config = new ConfAdvertisingProvider
        {
            formats = [new ConfAdvertisingFormat { ad_units = [unit, again, new ConfAdUnit()] }],
        };
        var formats = new MockAdFormatFactory().CreateFormats(config, null).ToList();
        // Three units give two formats: the repeated u-1 is dropped, and the unit with no id set
        // still gets one.
        Assert.Equal(["u-1", ""], formats.Select(f => f.AdUnitId));

        var provider = AdvertisingServiceBuilder.CreateProvider(config, new MockAdFormatFactory(), null);
        // The route comes from the first u-1, which names the placement; its duplicate, marked as
        // a fallback, doesn't displace it.
        Assert.True(provider.TryGetMappedFormat<IRewardedVideoAd>("M2Bubble", out var routed));
        Assert.Equal("u-1", routed!.AdUnitId);

        var disabled = new ConfAdvertisingService { enabled = false };
        var service = AdvertisingServiceBuilder.Create(disabled, new MockConfigs(), developerMode: true);
        // A disabled config still yields a service that can be queried, and developer mode does
        // not switch its ads back on.
        Assert.False(service.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("M2Bubble", out _));
    }

    [Fact]
    public async Task A_player_build_has_no_ready_ad_and_a_misdeclared_creator_fails_the_factory()
    {
        var video = Assert.Single(
            new LocalAdFormatFactory().CreateFormats(
                new ConfAdvertisingProvider { formats = [new() { ad_units = [new ConfAdUnit { id = "u" }] }] },
                null
            )
        );
        Assert.False(video.IsReady);
        // Showing the unavailable video returns a result with an error message rather than
        // throwing.
        Assert.Equal(UnavailableRewardedVideoAd.NotAvailable, (await video.ShowAsync(null)).ErrorMessage);

        // Creator signatures are checked while the factory is constructed, so the mistake appears
        // before any format is requested.
        var error = Assert.Throws<InvalidOperationException>(() => new BrokenFactory());
        Assert.Contains("Create имеет неверную сигнатуру", error.Message);
    }

    private sealed class BrokenFactory : AdFormatFactoryBase
    {
        /// <summary>
        /// Nothing calls this method directly; the attribute is enough for the base class to find
        /// it, though it is private, and reject its signature.
        /// </summary>
        [FormatCreator(EnumAdvertisingFormat.RewardedVideo)]
        private IAdFormat Create(string adUnitId) => new FakeVideo(adUnitId);
    }
}
