using System.Runtime;
using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;

namespace Orvane.Game.Tests.Shell;

/// <summary>Runs alone: a hold on the collector is the whole process's, and a collection elsewhere would end it.</summary>
[CollectionDefinition(nameof(LaunchCollectionsTests), DisableParallelization = true)]
[Collection(nameof(LaunchCollectionsTests))]
public sealed class LaunchCollectionsTests : IDisposable
{
    public void Dispose()
    {
        LaunchCollections.ReleaseLaunch();
        LaunchCollections.Release();
    }

    [Fact]
    public void A_hold_is_taken_once_and_its_release_lets_the_collector_run_again()
    {
        Assert.True(LaunchCollections.Hold());
        Assert.True(LaunchCollections.Held);
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.False(LaunchCollections.Hold());
        // Another game layer's release, one torn down while this one starts, leaves the hold in force.
        LaunchCollections.Release(owner: new object());
        Assert.True(LaunchCollections.Held);

        LaunchCollections.Release();
        LaunchCollections.Release();

        Assert.False(LaunchCollections.Held);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    // The launch holds from its start and the start-up's own hold takes that one over, so that only the start-up's
    // release ends it; a launch whose start-up never took it over ends it itself.
    [Fact]
    public void The_launchs_hold_is_taken_over_by_the_start_ups_and_else_released_by_the_launch()
    {
        var loop = new object();
        Assert.True(LaunchCollections.HoldFromLaunch());
        Assert.True(LaunchCollections.Hold(owner: loop));
        LaunchCollections.ReleaseLaunch();
        Assert.True(LaunchCollections.Held);
        LaunchCollections.Release(loop);
        Assert.False(LaunchCollections.Held);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        Assert.True(LaunchCollections.HoldFromLaunch());
        LaunchCollections.Release(loop);
        Assert.True(LaunchCollections.Held);
        LaunchCollections.ReleaseLaunch();
        Assert.False(LaunchCollections.Held);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    // A launch's hold the runtime ended before the start-up's hold does not stand in that one's way.
    [Fact]
    public void A_launchs_hold_the_runtime_ended_leaves_the_start_up_its_own()
    {
        Assert.True(LaunchCollections.HoldFromLaunch(allowance: 1024 * 1024));
        GC.Collect();
        Assert.False(LaunchCollections.Held);

        Assert.True(LaunchCollections.Hold(owner: this));
        Assert.True(LaunchCollections.Held);
        LaunchCollections.ReleaseLaunch();
        Assert.True(LaunchCollections.Held);
        LaunchCollections.Release(this);
        Assert.False(LaunchCollections.Held);
    }

    public static TheoryData<string> HoldEnders => ["allowance spent", "collection asked for"];

    // The runtime ends a hold by itself when more is allocated than was set aside, or a collection is asked for; the
    // release that follows must not take that for a fault, nor leave the next launch unable to hold again.
    [Theory]
    [MemberData(nameof(HoldEnders))]
    public void A_hold_the_runtime_ended_by_itself_is_released_quietly(string ender)
    {
        Assert.True(LaunchCollections.Hold(allowance: 1024 * 1024));
        if (ender == "collection asked for")
            GC.Collect();
        else
            for (var i = 0; i < 256; i++)
                GC.KeepAlive(new byte[64 * 1024]);

        Assert.False(LaunchCollections.Held);
        LaunchCollections.Release();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.True(LaunchCollections.Hold());
    }

    [Fact]
    public void A_launch_holds_the_collector_off_until_the_town_has_drawn_its_first_frame()
    {
        var heldWhenReady = new List<bool>();
        StartupSteps.Reached = step =>
        {
            if (step == "game ready")
                heldWhenReady.Add(LaunchCollections.Held);
        };
        try
        {
            using var game = TestGame.New();
            Assert.Equal([true], heldWhenReady);
            Assert.False(LaunchCollections.Held);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            StartupSteps.Reached = null;
        }
    }

    private sealed class BrokenSupport : Orvane.Game.Support.ITechSupport
    {
        public event Action<int>? OnUpdateUnreadTickets;

        public int NewTicketsAmount => 0;

        public void Init() => throw new InvalidOperationException("support broke");

        public void Contact(Orvane.Game.Support.TechSupportPlacement placement, Action? onClose) =>
            OnUpdateUnreadTickets?.Invoke(0);

        public void CheckForUnread() { }

        public void Dispose() { }
    }

    private static void BindBrokenSupport(IFactory factory) =>
        factory.BindCreator<Orvane.Game.Support.ITechSupport>(() => new BrokenSupport());

    // A start-up that fails after the save is loaded never shows the town; its failure reaches crash handling only
    // once its task is collected, so the collector must not stay held off for it.
    [Fact]
    public void A_launch_that_fails_before_the_town_lets_the_collector_run_again()
    {
        using var game = TestGame.New();
        game.Quit();
        FactoryBinding.FeatureGroups.Add(BindBrokenSupport);
        try
        {
            Assert.ThrowsAny<Exception>(() => game.Start());
            Assert.False(LaunchCollections.Held);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            game.Host.World.SetPaused(true);
            game.Host.Dispose();
        }
        finally
        {
            FactoryBinding.FeatureGroups.Remove(BindBrokenSupport);
        }
    }

    // The loop is marked ready before its ready hook runs; a hook that fails must still let the collector run again,
    // as the readying of the kept states that would have released it never starts.
    [Fact]
    public void A_launch_whose_ready_step_fails_lets_the_collector_run_again()
    {
        using var game = TestGame.New();
        game.Quit();
        StartupSteps.Reached = step =>
        {
            if (step == "game ready")
                throw new InvalidOperationException("ready hook broke");
        };
        try
        {
            Assert.ThrowsAny<Exception>(() => game.Start());
            Assert.False(LaunchCollections.Held);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            game.Host.World.SetPaused(true);
            game.Host.Dispose();
        }
        finally
        {
            StartupSteps.Reached = null;
        }
    }
}
