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
