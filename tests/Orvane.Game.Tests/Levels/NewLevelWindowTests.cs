/*
 * Drives the new level window through a whole headless game, from its opening until it has left
 * the screen. A test opens it directly with a list of rewards, or gives the XP that makes the game
 * open it, then steps frames, taps, and runs until game.Window returns null. Two stretches of time
 * matter: the reveal, which one test interrupts on purpose, and the flight of the rewards, which
 * the closing waits for. OpenWithCoins holds the start that several tests share.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Game.Levels;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Levels;

public sealed class NewLevelWindowTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Energy = "@item/stocks/energy";

    [Fact]
    public void A_tap_flies_each_reward_from_its_widget_and_closes_once_they_have_landed()
    {
        using var game = TestGame.New();
        var coin = ConfigHash.NumericId(Coin);
        // The reward is in the player's stock before the window opens; what is tested is how the
        // window shows it and carries it to the counter.
        game.Give(Coin, 12);
        var window = game.Host.Run(
            UINewLevelWindow.OpenAsync(game.Factory, 7, [new ItemAmount { proto_id = coin, amount = 12 }]),
            300
        );
        game.Host.Step(30);
        var screen = window.Screen!;
        Assert.Equal("7", screen.LevelText.Value);
        Assert.Equal(1u, screen.RewardCount.Value);
        Assert.Single(screen._rewardsWidgetView!.RewardViews);
        var counter = game.Lobby!.Node.GetComponentsInChildren<MoneyItemAmountWidget>().Single();
        var landed = 0;
        // Taken before the tap, since the counter changes when the flying coins land.
        var before = counter.Model!.Amount.Value;

        game.Host.Tap(new Vector2(20, 20));
        // The second tap and the direct BeginClose ask again for a close already under way;
        // neither may upset it, which the empty error list at the end confirms.
        game.Host.Tap(new Vector2(20, 20));
        window.Screen!.BeginClose();
        Assert.True(screen.IsClosing);
        // Three frames on, the coins are still in the air, so the window must still be there
        // although it is closing.
        game.Host.Step(3);
        Assert.NotNull(game.Window<UINewLevelWindow>());
        game.Host.RunUntil(
            () =>
            {
                // Runs before the check for the window, so a landing in the very frame the window
                // goes is still noticed. It counts frames with a changed value, not coins.
                if (counter.Model.Amount.Value != before)
                    landed++;
                return game.Window<UINewLevelWindow>() is null;
            },
            600
        );
        Assert.Null(game.Window<UINewLevelWindow>());
        Assert.True(landed > 0);
        Assert.Equal(game.Amount(Coin), counter.Model.Amount.Value);
        Assert.Empty(game.Errors);
    }

    // The level's rewards are paid as it is reached; the counters take them when the tap sends them flying, not
    // while the window waits its turn or asks for the tap.
    [Fact]
    public void A_level_reached_in_town_reaches_the_counters_when_its_rewards_are_collected_not_before()
    {
        using var game = TestGame.New();
        var xp = game.Factory.Get<XpLevel>();
        var counter = game.Lobby!.Node.Find("Ui/Counters/Energy/Amount")!.GetComponent<Orvane.Engine.Text>()!;
        game.Host.Step(30);
        var energy = game.Amount(Energy);
        Assert.Equal(energy.ToString(), counter.Value);

        // Exactly the XP missing to the next level: with a price of 100 and 30 already held it
        // would give 70.
        game.Give("@item/progress/xp", xp.OpeningPriceXP.Value - xp.CurXP.Value);
        Assert.True(game.RunReal(() => game.Window<UINewLevelWindow>() is not null, 10));
        game.Host.StepSeconds(4);
        // Stock and counter part here: the amount has grown, while the text must still show the
        // old number after the four seconds the window has waited.
        var paid = game.Amount(Energy);
        Assert.True(paid > energy);
        Assert.Equal(energy.ToString(), counter.Value);

        game.Host.Tap(new Vector2(20, 20));
        // The message is evaluated after the wait, so a failure prints what the counter showed at
        // the end.
        Assert.True(game.RunReal(() => counter.Value == paid.ToString(), 10), counter.Value);
    }

    // Other loads run while the window opens (a floating text, a reward's flight): the reward icons it fills in then
    // must not load at once, which would stall every load in flight.
    [Fact]
    public void Its_reward_icons_load_without_stalling_the_loads_in_flight_and_then_show()
    {
        using var game = TestGame.New();
        game.Host.Step(30);
        // Log lines up to here are skipped later, so that loads made while the game started do not
        // count.
        var lines = game.Lines.Count;
        string[] rewards = [Coin, "@item/stocks/energy", "@item/stocks/gem"];
        // Kept as a running task and not awaited yet, so the preloads below overlap with the
        // opening.
        var opening = UINewLevelWindow.OpenAsync(
            game.Factory,
            5,
            [.. rewards.Select(r => new ItemAmount { proto_id = ConfigHash.NumericId(r), amount = 3 })]
        );
        string[] others = ["text_popup/text_popup", "common/fly/energy", "common/fly/coin", "common/fly/gem"];
        foreach (var other in others)
        {
            // Started and let go, one a frame, so that other loads are under way as the window
            // fills in its icons.
            _ = Orvane.Content.Assets.PreloadAsync<Orvane.Engine.Node>(other, 1);
            game.Host.Step(1);
        }
        var window = game.Host.Run(opening, 300);
        game.Host.Step(10);

        Assert.DoesNotContain(game.Lines.Skip(lines), l => l.Contains("Sync request"));
        var icons = window.Screen!._rewardsWidgetView!.RewardViews.Select(v =>
            v.Node.Find("Icon")!.GetComponent<Orvane.Engine.Image>()!.Sprite
        );
        Assert.Equal(3, icons.Count(s => s is not null));
    }

    // A tap while the star still springs up cuts its reveal short as the sheet goes: the sheet fades out settled,
    // its rewards drawn in full where they fly from, not half shown.
    [Fact]
    public void A_tap_during_the_reveal_settles_it_at_once_as_the_sheet_goes()
    {
        using var game = TestGame.New();
        var coin = ConfigHash.NumericId(Coin);
        var window = game.Host.Run(
            UINewLevelWindow.OpenAsync(game.Factory, 6, [new ItemAmount { proto_id = coin, amount = 5 }]),
            300
        );
        var screen = window.Screen!;
        var star = screen.Node.Find("Sheet/Panel/Star")!;
        var row = screen.Node.Find("Sheet/Panel/Rewards/Row")!.GetComponent<Orvane.Engine.CanvasGroup>()!;
        var pop = star.GetComponent<Orvane.UIKit.Tweens.TweenScenarioPlayer>()!.scenarios.Single(s => s.name == "Pop");
        var at = game.ScreenOfRect(star);
        game.Host.RunUntil(() => pop.IsPlaying, 120);
        game.Host.Step(6);
        // Checks the premise: six frames in, the star is still moving and the rewards are less
        // than half shown, otherwise the tap would have nothing to settle.
        Assert.True(pop.IsPlaying);
        Assert.True(row.Alpha < 0.5f, $"the rewards show already at {row.Alpha}");

        // The press gets a frame of its own before the release, and the asserts follow one frame
        // after that, which leaves the reveal little time to run out by itself.
        game.Host.PointerDown(at);
        game.Host.Step();
        game.Host.PointerUp(at);
        game.Host.Step();

        Assert.False(pop.IsPlaying);
        Assert.Equal(1f, row.Alpha, 3);
        Assert.Equal(1f, star.LocalScale.X, 3);
        Assert.True(screen.IsClosing);
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is null, 600);
        Assert.Null(game.Window<UINewLevelWindow>());
        Assert.Empty(game.Errors);
    }

    // The sheet fades itself out while the rewards fly; once it has gone it stays gone until the window is closed,
    // and does not flash back whole for the window's own closing.
    [Fact]
    public void A_sheet_that_has_faded_out_does_not_show_again_as_the_window_closes()
    {
        using var game = TestGame.New();
        var window = OpenWithCoins(game, 5);
        var sheet = window.Screen!.Node.Find("Sheet")!.GetComponent<Orvane.Engine.CanvasGroup>()!;

        game.TapNode(window.Screen.Node, "Sheet/Panel/Star");
        var faded = false;
        var shownAgain = 0f;
        game.Host.RunUntil(
            () =>
            {
                // Order matters: shownAgain is updated before faded is set, so it starts with the
                // frame after the first clear one. The maximum is kept, so a flash of a single
                // frame is caught: alphas of 0.3, 0, 0.8, 0 end with 0.8.
                if (faded)
                    shownAgain = MathF.Max(shownAgain, sheet.Alpha);
                faded |= sheet.Alpha < 0.01f;
                return game.Window<UINewLevelWindow>() is null;
            },
            600
        );

        Assert.Null(game.Window<UINewLevelWindow>());
        // Without this the next check could pass for nothing, as shownAgain stays 0 when the sheet
        // never fades.
        Assert.True(faded);
        Assert.True(shownAgain < 0.01f, $"the faded sheet showed again at {shownAgain}");
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Sheet/Panel/Tap")]
    [InlineData("Sheet/Panel/Rewards")]
    [InlineData("Sheet/Panel/Title")]
    [InlineData("Sheet/Panel/Star")]
    public void A_tap_anywhere_on_the_sheet_goes_on(string path)
    {
        using var game = TestGame.New();
        var window = OpenWithCoins(game, 4);

        game.TapNode(window.Screen!.Node, path);

        Assert.True(window.Screen.IsClosing);
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is null, 600);
        Assert.Null(game.Window<UINewLevelWindow>());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_press_held_on_the_words_at_the_foot_of_the_sheet_still_goes_on_when_let_go()
    {
        using var game = TestGame.New();
        var window = OpenWithCoins(game, 4);
        var words = window.Screen!.Node.Find("Sheet/Panel/Tap")!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        // A point a tenth of the way in from the Y edge of the words. Shrinking under the press
        // can move that edge past the finger, so the release may land off the words and must still
        // count.
        var at = game.Host.World.Camera.WorldToScreen(new Vector3(words.Center.X, words.Y + words.Height * 0.1f, 0));

        // A finger rests on the words for a few frames, as a real one does, while the pressed sheet shrinks.
        game.Host.PointerDown(at);
        game.Host.Step(8);
        game.Host.PointerUp(at);
        game.Host.Step();

        Assert.True(window.Screen.IsClosing);
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is null, 600);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_level_without_rewards_shows_an_empty_list_and_the_back_key_closes_it()
    {
        using var game = TestGame.New();
        var window = game.Host.Run(UINewLevelWindow.OpenAsync(game.Factory, 3, []), 300);
        game.Host.Step(10);
        Assert.Equal(0u, window.Screen!.RewardCount.Value);
        Assert.Empty(window.Screen._rewardsWidgetView!.RewardViews);

        Assert.Equal(Orvane.UIKit.Windows.BackButtonEvent.Finished, window.OnHardwareBackButton());
        // With no rewards to fly, the close is given 120 frames, not the 600 used where coins must
        // land first.
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is null, 120);
        Assert.Null(game.Window<UINewLevelWindow>());
    }

    // The number is clear while the star waits small, comes in as it grows and a bell rings once as it lands; the
    // words at the foot warm in from clear after it. The title's ribbon unrolls from narrow, its words clear till then.
    [Fact]
    public void The_star_s_number_fades_in_as_it_springs_up_with_a_bell_and_the_words_at_its_foot_follow()
    {
        using var game = TestGame.New();
        var device = new Orvane.Game.Tests.Sounds.FakeSoundDevice();
        game.Host.World.Audio = device;
        var window = game.Host.Run(UINewLevelWindow.OpenAsync(game.Factory, 6, []), 300);
        var sheet = window.Screen!.Node;
        var number = sheet.Find("Sheet/Panel/Star/Level")!.GetComponent<Orvane.Engine.Text>()!;
        var words = sheet.Find("Sheet/Panel/Tap")!.GetComponent<Orvane.Engine.Text>()!;
        Assert.Equal(0f, number.Color.A, 0.01f);
        Assert.Equal(0f, words.Color.A, 0.01f);
        var ribbon = sheet.Find("Sheet/Panel/Title")!.GetComponent<Orvane.Engine.RectTransform>()!;
        var title = sheet.Find("Sheet/Panel/Title/Label")!.GetComponent<Orvane.Engine.Text>()!;
        Assert.Equal(360f, ribbon.SizeDelta.X, 1f);
        Assert.Equal(0f, title.Color.A, 0.01f);
        int Bells() => device.Voices.Count(v => v.Clip.Name == "sounds/common/coin");

        var fading = false;
        game.Host.RunUntil(
            () =>
            {
                // Latches once a single frame shows the number part way in with the words still
                // clear and no bell yet. It is sampled inside the wait's condition because this
                // state soon passes and could not be seen afterwards.
                fading |= number.Color.A is > 0.05f and < 0.95f && words.Color.A < 0.05f && Bells() == 0;
                return words.Color.A >= 0.999f;
            },
            300
        );
        Assert.True(fading, "the number never showed part way in while the words and the bell waited");
        Assert.Equal(1f, number.Color.A, 0.001f);
        Assert.Equal(760f, ribbon.SizeDelta.X, 0.01f);
        Assert.Equal(1f, title.Color.A, 0.001f);
        Assert.Equal(1, Bells());
        Assert.True(Orvane.Engine.Color.TryParseHex("#FFFBF3", out var settled));
        Assert.True(Near(words.Color, settled), words.Color.ToString());
        Assert.Equal("6", number.Value);
        Assert.Empty(game.Errors);
    }

    // A level reached in town: once its words have warmed in, "Tap to go on" swells a little and settles again and
    // again while the window waits, and still goes on when tapped.
    [Fact]
    public void The_words_asking_for_the_tap_breathe_while_the_window_waits()
    {
        using var game = TestGame.New();
        var xp = game.Factory.Get<XpLevel>();
        game.Host.Step(30);
        game.Give("@item/progress/xp", xp.OpeningPriceXP.Value - xp.CurXP.Value);
        Assert.True(game.RunReal(() => game.Window<UINewLevelWindow>() is not null, 10));
        var window = game.Window<UINewLevelWindow>()!;
        var words = window.Screen!.Node.Find("Sheet/Panel/Tap")!.GetComponent<Orvane.Engine.Text>()!;
        game.Host.StepSeconds(2);

        var sizes = new List<float>();
        // At sixty steps a second this is four seconds, recorded frame by frame.
        for (var i = 0; i < 240; i++)
        {
            game.Host.Step();
            sizes.Add(words.FontSize);
        }
        Assert.InRange(sizes.Min(), 40f, 40.5f);
        Assert.InRange(sizes.Max(), 43.5f, 44f);
        // Counts upward crossings of 42, the middle between 40 and 44: the pair 41.9 and 42.1
        // counts, 42.1 and 43 does not, nor does the way down. One slow swell would give 1 and
        // fail.
        var swells = sizes.Zip(sizes.Skip(1)).Count(p => p.First < 42 && p.Second >= 42);
        Assert.True(swells >= 2, $"swelled {swells} times in four seconds");

        var breathe = words
            .GetComponent<Orvane.UIKit.Tweens.TweenScenarioPlayer>()!
            .scenarios.Single(s => s.name == "Breathe");
        // Playing before the tap and stopped two frames after it, so it is the tap that ends the
        // breathing.
        Assert.True(breathe.IsPlaying);
        game.TapNode(window.Screen.Node, "Sheet/Panel/Tap");
        game.Host.Step(2);
        Assert.False(breathe.IsPlaying);
        game.Host.RunUntil(() => game.Window<UINewLevelWindow>() is null, 600);
        Assert.Null(game.Window<UINewLevelWindow>());
        Assert.Empty(game.Errors);
    }

    // The window of a new level paying five coins, opened and settled.
    private static UINewLevelWindow OpenWithCoins(TestGame game, int level)
    {
        // The coins are listed as a reward but not given to the player's stock here, so callers
        // check the window and not the counter.
        var coin = ConfigHash.NumericId(Coin);
        var window = game.Host.Run(
            UINewLevelWindow.OpenAsync(game.Factory, level, [new ItemAmount { proto_id = coin, amount = 5 }]),
            300
        );
        game.Host.Step(30);
        return window;
    }

    /// <summary>
    /// Compares channel by channel with a margin of 0.01, a little over two steps of an 8-bit
    /// colour (2/255 is about 0.008).
    /// </summary>
    private static bool Near(Orvane.Engine.Color a, Orvane.Engine.Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f
        && MathF.Abs(a.G - b.G) < 0.01f
        && MathF.Abs(a.B - b.B) < 0.01f
        && MathF.Abs(a.A - b.A) < 0.01f;
}
