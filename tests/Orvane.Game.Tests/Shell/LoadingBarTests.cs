using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Shell.Splash;

namespace Orvane.Game.Tests.Shell;

public sealed class LoadingBarTests
{
    [Fact]
    public void The_loading_bar_starts_low_only_rises_and_is_nearly_full_when_the_town_opens()
    {
        var shown = new List<float>();
        void Watch(IFactory factory) => WatchBar(factory, shown).Forget();
        FactoryBinding.FeatureGroups.Add(Watch);
        try
        {
            using var game = TestGame.New();
        }
        finally
        {
            FactoryBinding.FeatureGroups.Remove(Watch);
        }

        Assert.NotEmpty(shown);
        // Without a content server the urgent sync is over within the splash's first frames; the bar is still on
        // its way to the first milestone.
        Assert.InRange(shown[0], 0f, 0.35f);
        for (var i = 1; i < shown.Count; i++)
            Assert.True(shown[i] >= shown[i - 1], $"the bar ran back from {shown[i - 1]} to {shown[i]}");
        Assert.InRange(shown[^1], 0.9f, 1f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void A_start_whose_frames_are_not_shown_builds_the_splash_only_once_they_are(int? shownAfterFrames)
    {
        var seen = new List<int>();
        void Watch(IFactory factory) => WatchSplash(factory, shownAfterFrames, seen).Forget();
        FactoryBinding.FeatureGroups.Add(Watch);
        try
        {
            using var game = TestGame.New();
            Assert.True(game.Factory.Get<IGameLoop>().IsReady());
            Assert.NotNull(game.Lobby);
            Assert.DoesNotContain(game.Live<LoadingSplashViewModelHolder>(), h => h.Model is not null);
        }
        finally
        {
            FactoryBinding.FeatureGroups.Remove(Watch);
        }

        if (shownAfterFrames is not { } shown)
            Assert.Empty(seen);
        else
        {
            // Up only once the frames are shown, and down again by the time the town is ready.
            Assert.NotEmpty(seen);
            Assert.All(seen, frame => Assert.True(frame >= shown, $"a splash was up at frame {frame}"));
        }
    }

    // Keeps the world's frames unshown from the binding on, shows them after the given frames, and notes each frame
    // a splash is up until the loop is ready.
    private static async Task WatchSplash(IFactory factory, int? shownAfterFrames, List<int> seen)
    {
        var world = World.Current!;
        world.ShowsFrames = false;
        for (var frame = 0; factory.Find<IGameLoop>() is not { } loop || !loop.IsReady(); frame++)
        {
            if (frame == shownAfterFrames)
                world.ShowsFrames = true;
            if (world.ActiveScene.Roots.Any(r => r.GetComponentsInChildren<LoadingSplashViewModelHolder>().Any()))
                seen.Add(frame);
            await world.Waits.NextFrame();
        }
        world.ShowsFrames = true;
    }

    // Hears every value the bar is given from the splash's first frame until the loop is ready.
    private static async Task WatchBar(IFactory factory, List<float> shown)
    {
        var world = World.Current!;
        LoadingSplashWindow? splash = null;
        while (splash is null)
        {
            splash = world
                .ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<LoadingSplashViewModelHolder>())
                .Select(h => h.Model)
                .FirstOrDefault(m => m is not null);
            await world.Waits.NextFrame();
        }
        void Heard() => shown.Add(splash.Progress.Value);
        splash.Progress.OnValueChanged += Heard;
        while (factory.Find<IGameLoop>() is not { } loop || !loop.IsReady())
            await world.Waits.NextFrame();
        splash.Progress.OnValueChanged -= Heard;
    }
}
