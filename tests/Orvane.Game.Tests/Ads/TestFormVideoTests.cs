using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Game.Ads.TestForms;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Board.EnergyShop;

namespace Orvane.Game.Tests.Ads;

/// <summary>Rewarded videos of a developer run, from the ad network's test form through the game's own ad layer.</summary>
public sealed class TestFormVideoTests : IDisposable
{
    public TestFormVideoTests() => SettingsLoader.Load(new SettingsSources { Assignments = ["ADS_TEST_FORM=true"] });

    public void Dispose() => SettingsLoader.RestoreDefaults();

    private const string Energy = "@item/stocks/energy";

    private static UIM2EnergyShopScreenHolder OpenShop(TestGame game)
    {
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        game.Host.RunUntil(() => game.Popup<UIM2EnergyShopScreenHolder>() is not null, 300);
        game.Host.Step(20);
        return game.Popup<UIM2EnergyShopScreenHolder>()!;
    }

    private static UITestAdSheet? Sheet(TestGame game) =>
        game.Live<UITestAdSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    // Taps the shop's video offer and answers the test ad's sheet; false when the offer is not there.
    private static bool Watch(TestGame game, string button)
    {
        var shop = OpenShop(game);
        var ad = shop.Node.Find("Dialog/Choices/Ad")!;
        for (var i = 0; i < 120 && !ad.ActiveInHierarchy; i++)
            game.Host.Step(1);
        if (!ad.ActiveInHierarchy)
        {
            game.CloseWindows();
            return false;
        }
        game.TapNode(shop.Node, "Dialog/Choices/Ad");
        game.Host.RunUntil(() => Sheet(game) is not null, 300);
        game.Host.Step(30);
        var sheet = Sheet(game)!;
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        game.TapNode(sheet.Node, "Sheet/Buttons/" + button);
        game.Host.Step(60);
        game.CloseWindows();
        return true;
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_its_energy_and_the_day_allows_three()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        Assert.IsType<TestYandexAdsPlatform>(YandexAds.Platform);

        var energy = game.Amount(Energy);
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(Watch(game, "Watch"), "video " + i);
            Assert.Equal(energy + 30 * i, game.Amount(Energy));
        }
        // The fourth of the day is not offered.
        Assert.False(Watch(game, "Watch"));
        Assert.Equal(energy + 90, game.Amount(Energy));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A video closed before its end is dismissed as a show, but earns nothing: the day still counts it.
    [Fact]
    public void A_video_skipped_before_its_end_pays_nothing()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();

        var energy = game.Amount(Energy);
        Assert.True(Watch(game, "Skip"));
        Assert.Equal(energy, game.Amount(Energy));
        Assert.True(Watch(game, "Watch"));
        Assert.Equal(energy + 30, game.Amount(Energy));
    }
}
