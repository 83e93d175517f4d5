/*
 * Drives technical entries of the developer menu in a running test game and checks their effect on
 * ad limits, the device id, saves, network state, the clock and developer switches. The tweak
 * interface is static, so each test resets it first and then makes its game. Tap goes through the
 * menu window, while Click runs an action straight from the static interface and so also reaches
 * entries that have no row on the device.
 */
using Orvane.Core;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Tests.Tweaks;

public sealed class TechnicalTweaksTests
{
    private static void Tap(TestGame game, string title)
    {
        TweakCatalogueTests.TapRow(game, TweakCatalogueTests.OpenMenu(game), title);
        game.Host.Step(60);
    }

    /// <summary>
    /// Runs an action without the menu window. With no child the top entry itself runs, as in
    /// Click("New Device ID"); otherwise the group's child does, as in Click("Window", "Request
    /// Email"). First takes the earlier of two groups that share a name, while Single throws unless
    /// exactly one child matches.
    /// </summary>
    private static void Click(string group, string? child = null)
    {
        var top = Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.First(b => b.Name == group);
        ((TweakButtonSimple)(child is null ? top : top.Buttons.Single(b => b.Name == child))).ApplyAction!();
    }

    // A fresh start makes none of these services until something asks for them: the tweak asks, as any caller does.
    [Fact]
    public void Tweaks_reach_services_nothing_has_asked_for_yet_after_a_new_start()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        game.Factory.Get<Orvane.Game.Ads.IAdLimitService>().IncrementAndGetDailyShowsCount();
        game.Restart(toBoard: false);
        game.CloseWindows();

        Tap(game, "Advertising сброс дня");
        // The call adds one before it answers, so 1 means the count stood at zero after the reset;
        // a count kept from before would give 2.
        Assert.Equal(1, game.Factory.Get<Orvane.Game.Ads.IAdLimitService>().IncrementAndGetDailyShowsCount());

        Click("Window", "Request Email");
        game.Host.RunUntil(() => game.Live<Orvane.Game.Email.UIEmailRequest>().Any(), 300);

        // The device id every service reads is the container's one, whose cache the button clears.
        var device = game.Factory.Get<Orvane.Core.DeviceUUID>();
        Assert.Same(device, game.Factory.Get<Orvane.Core.IDeviceID>());
        var id = device.DeviceId;
        Click("New Device ID");
        game.Host.Step(10);
        Assert.DoesNotContain(game.Lines, l => l.Contains("keeps no shared device id"));
        Assert.Equal(id, device.DeviceId);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The flag picks the route: "RESET GAME" is not marked for the device, so it has no row to tap
    /// and its action is run directly.
    /// </summary>
    [Theory]
    [InlineData("Sys From Scratch", true)]
    [InlineData("RESET GAME", false)]
    public void A_reset_button_starts_an_offline_game_over_as_a_new_player(string button, bool listedOnDevice)
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // Kept only for comparison by reference: a different factory shows that the game was built
        // anew.
        var before = game.Factory;
        game.Give("@item/stocks/coin", 500);
        if (listedOnDevice)
            TweakCatalogueTests.TapRow(game, TweakCatalogueTests.OpenMenu(game), button);
        else
        {
            game.CloseWindows();
            Click(button);
        }
        // A new player is asked to agree to the terms again, on a new layer.
        game.Host.RunUntil(
            () =>
                Layer(game) is { } now
                && !ReferenceEquals(now, before)
                && game.Window<Orvane.Game.Agreement.AgreementWindow>() is not null,
            900
        );

        Assert.Equal(0, game.Amount("@item/stocks/coin"));
        // The second look, after a restart, shows that the 500 coins are gone from the saved game
        // too, not just from memory.
        game.Restart(toBoard: false);
        Assert.Equal(0, game.Amount("@item/stocks/coin"));
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    [Fact]
    public async Task Toggle_internet_fails_network_calls_as_offline_until_toggled_back()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // Counts the requests that reach the handler, so zero while offline means the call failed
        // before anything was sent.
        var sent = 0;
        var client = new Orvane.Rpc.RpcHttpClient(
            [],
            "http://127.0.0.1:1/rpc",
            Orvane.Schema.AutogenBundle.createById,
            null,
            new CountingHandler(() => sent++)
        );
        var loopback = new Orvane.Game.Server.GameServerHost(
            game.Factory.Get<Orvane.Game.Saves.CustomSaveController>(),
            ["http://127.0.0.1:1/rpc"]
        );

        Click("Toggle Internet");
        var offline = new Orvane.Schema.GameService.LOGIN();
        await client.Call(offline, Orvane.Rpc.CallOptions.Default, default);
        Assert.True(
            (
                (TweakButtonSimple)
                    Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.First(b => b.Name == "Toggle Internet")
            ).ToggledAction!()
        );
        Assert.Equal(
            Orvane.Rpc.ClientErrors.NoResponse,
            Assert.IsType<Orvane.Rpc.RpcClientError>(offline.GetError()).Error
        );
        Assert.Equal(0, sent);
        Assert.False(loopback.IsOnline);
        Assert.False(Orvane.Game.Shell.Reachability.IsOnline());

        Click("Toggle Internet");
        await client.Call(new Orvane.Schema.GameService.LOGIN(), Orvane.Rpc.CallOptions.Default, default);
        // The handler answers 503, so the count, not the reply, shows that the call went out
        // again.
        Assert.Equal(1, sent);
        Assert.True(loopback.IsOnline);
    }

    [Fact]
    public void Tutorial_skip_flips_its_switch_and_clear_editor_prefs_puts_the_developer_switches_back()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var skip = Orvane.Game.Tutorial.TutorialManager.DebugSkipAll;
        // The button flips the switch, so it has to start off for the click to turn it on.
        skip.Set(false);
        var clock = game.Factory.Get<WallClock>();
        var before = clock.CalcTimeStamp();
        clock.DebugIncNTPOffset(86400);
        Click("Toggle Internet");

        Click("TUTORIAL SKIP");
        Assert.True(skip.IsSet());
        Click("CLEAR EDITOR PREFS");

        Assert.False(skip.IsSet());
        Assert.False(Prefs.Store.HasKey(Orvane.Game.Tutorial.TutorialManager.DebugSkipAllKey));
        Assert.False(Platform.OfflineSimulated);
        Assert.False(Prefs.Store.HasKey(WallClock.SHIFT_PREF_KEY));
        // The clock was pushed 86400 seconds ahead. A difference under 3600 shows that shift is
        // gone and still leaves room for time passing during the test.
        Assert.True(clock.CalcTimeStamp() - before < 3600);
    }

    /// <summary>
    /// Stands in for the network: it reports each request through the callback and answers at once
    /// with 503.
    /// </summary>
    private sealed class CountingHandler(Action sent) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            sent();
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable));
        }
    }

    [Fact]
    public void A_notice_over_the_town_lets_taps_through_to_the_buttons_under_it()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        game.CloseWindows();
        Orvane.Game.Tweaks.Tweaks.Notice(game.Factory, "A notice long enough to reach across the buttons below it");
        game.Host.Step(2);
        // Play has to get through while the notice is up; a board afterwards shows the tap was not
        // swallowed.
        game.Play();
        Assert.NotNull(game.Board);
    }

    /// <summary>
    /// Reading the factory can throw InvalidOperationException while the game is being rebuilt.
    /// Turning that into null lets the reset test keep polling until the new layer is there.
    /// </summary>
    private static IFactory? Layer(TestGame game)
    {
        try
        {
            return game.Factory;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
