using Orvane.Core;
using Orvane.Game.Ads.TestForms;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Tests.Tweaks;

/// <summary>The advertising tweaks of a developer run, over the ad network's test form.</summary>
public sealed class AdTweaksTests : IDisposable
{
    public AdTweaksTests() => SettingsLoader.Load(new SettingsSources { Assignments = ["ADS_TEST_FORM=true"] });

    public void Dispose() => SettingsLoader.RestoreDefaults();

    private static void ClickRow(TestGame game, string title)
    {
        TweakCatalogueTests.Row(TweakCatalogueTests.OpenMenu(game), title).Click();
        game.Host.Step(30);
    }

    [Fact]
    public void The_ad_debug_entry_opens_the_test_forms_panel_and_the_unit_buttons_show_the_games_own_units()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // The game's own units load at start from the test form.
        game.Host.Step(120);
        ClickRow(game, "Advertising Yandex Debug");
        game.Host.RunUntil(() => game.Live<UITestAdDebugPanel>().Any(), 300);
        var panel = game.Live<UITestAdDebugPanel>().Single();
        Assert.Contains("Data-processing consent: ", panel.TextSwitches.Value);
        Assert.Contains("R-M-tirra-energy-shop\n    loads 1, loaded 1, shown 0, rewarded 0", panel.TextUnits.Value);
        game.TapNode(panel.Node, "Sheet/Close");
        game.Host.RunUntil(() => !game.Live<UITestAdDebugPanel>().Any(), 300);

        // A mediated network's test unit was never loaded here; the game's first unit was, and shows its test ad.
        ClickRow(game, "Ad Demo Units unityads");
        Assert.Contains("[Advertising] Ad unit not ready: demo-rewarded-unityads", game.Lines);
        // The developer sees it too, where the tap seemed to do nothing.
        var town = game.Window<Orvane.Game.Lobby.UIMainMenuWindow>()!.Visuals!.Find("Ui")!;
        Assert.Equal(
            "No ad is ready for demo-rewarded-unityads",
            Orvane.UIKit.Animators.UIStandaloneFText.At(town)?.Message
        );
        // Its first ad asks the consent question first.
        ClickRow(game, "Ad Demo Units R-M-1");
        game.Host.RunUntil(() => game.Live<UITestAdConsentSheet>().Any(), 300);
        game.Host.Step(30);
        game.TapNode(game.Live<UITestAdConsentSheet>().Single().Node, "Sheet/Buttons/Allow");
        game.Host.RunUntil(() => game.Live<UITestAdSheet>().Any(), 300);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Ad unit not ready: R-M-tirra-energy-shop"));

        var absent = new Orvane.Game.Absent.AbsentYandexAdsPlatform();
        var platform = Orvane.Game.Ads.Yandex.YandexAds.Platform;
        Orvane.Game.Ads.Yandex.YandexAds.Platform = absent;
        try
        {
            (
                (TweakButtonSimple)
                    Orvane
                        .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == "Advertising")
                        .Buttons.Single(b => b.Name == "Yandex Debug")
            ).ApplyAction!();
            Assert.Contains(
                "warning: Ads are not available on this device: the ad network has no debug panel to open",
                game.Errors
            );
        }
        finally
        {
            Orvane.Game.Ads.Yandex.YandexAds.Platform = platform;
        }
    }
}
