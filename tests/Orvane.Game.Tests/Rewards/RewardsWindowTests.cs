/*
 * Plays the rewards window in a whole game made by TestGame: a RewardWindowBuilder is given a
 * chest or a list of items, TryShow is run by the host until the window is up, and taps and
 * stepped frames then carry it on to its close. The tests read the window's bound values for its
 * state and its nodes for what is drawn, so the frames stepped between two checks decide which
 * moment of an animation is seen. The last two tests take other ways out: a step stopped before it
 * starts, and a game that quits under an open window.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Game.Rewards;
using Orvane.Game.Rewards.Chests;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Rewards;

public sealed class RewardsWindowTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Chest = "@item/chests/captain";
    private static readonly Vector2 Beside = new(20, 20);

    [Fact]
    public void A_chest_opens_on_a_tap_flies_its_items_out_on_their_arcs_and_a_second_tap_launches_them()
    {
        using var game = TestGame.New();
        var chest = game.Factory.Get<IConfigs>().Get<ProtoItemChest>(Chest);
        var launched = 0;
        var builder = new RewardWindowBuilder(game.Factory, chest).WithLaunchCallback(() => launched++);
        Assert.True(game.Host.Run(builder.TryShow(null), 300));
        var window = game.Window<RewardsWindow>()!;
        game.Host.Step(30);

        Assert.True(window.EnableChest.Value);
        Assert.Empty(window.Rewards.Value);
        var view = window.Screen!.chestPlaceholder!;
        var variants = view.Holder!.chestPackVariantsView!;
        // Only the look for three items shows, its slots holding the chest's items in order.
        Assert.Equal("Pack3", variants.CurrentVariant!.Name);
        Assert.All(new[] { "Pack1", "Pack2" }, n => Assert.False(view.Instance!.Find(n)!.ActiveSelf));
        // The next check compares two sequences in order, so it relies on the slots being returned
        // in the order in which the chest lists its content. Single() also fails if a slot holds
        // no reward or more than one.
        var slots = variants.CurrentVariant.GetComponentsInChildren<ChestRewardPlaceholder>();
        Assert.Equal(chest.content.Select(c => c.proto_id), slots.Select(s => s.Reward.Value.Single().ProtoId));

        // The light inside bursts out white-hot as the lid flies and cools to warm gold.
        var glow = view.Instance!.Find("Glow")!.GetComponent<Orvane.Engine.Image>()!;
        game.Host.Tap(Beside);
        Assert.True(window.IsChestOpened.Value);
        Assert.False(window.IsRewardLaunched.Value);
        // Two frames after the tap the body is still squashed, wider and lower than at rest.
        // Stepping much further here would miss both the squash and the white glow, which are gone
        // by the checks made after the 1.5 seconds below.
        game.Host.Step(2);
        var body = view.Instance!.Find("Body")!;
        Assert.True(body.LocalScale.X > 1.01f && body.LocalScale.Y < 0.99f, body.LocalScale.ToString());
        Assert.True(glow.Node.ActiveSelf);
        // Blue tells the two colours apart: the settled gold #FFC870 has a blue of 0x70, 112 / 255
        // or about 0.44, so a value above 0.9 can only be seen before the light has cooled.
        Assert.True(glow.Color.B > 0.9f, glow.Color.ToString());
        // The lid tumbles over as it flies: its side, drawn full length at rest, is foreshortened by the turn.
        var lid = view.Instance!.Find("Lid")!.GetComponent<Orvane.Engine.RectTransform>()!;
        game.Host.StepSeconds(1.5);
        Span<Vector3> corners = stackalloc Vector3[4];
        lid.GetWorldCorners(corners);
        // Both edges start at corner 0, the side running to corner 1 and the foot to corner 3. Z
        // is dropped so that the lengths are those seen from the front, which a lid turned out of
        // the plane shortens.
        var side = Vector2.Distance(new(corners[0].X, corners[0].Y), new(corners[1].X, corners[1].Y));
        var foot = Vector2.Distance(new(corners[0].X, corners[0].Y), new(corners[3].X, corners[3].Y));
        // Dividing by the lid's own height over width cancels its size and any even scaling, so an
        // unturned lid gives 1. A lid 100 wide and 50 high that is seen as 100 by 25 gives 0.25 /
        // 0.5 = 0.5, inside the range.
        Assert.InRange(side / foot / (lid.Rect.Height / lid.Rect.Width), 0.3f, 0.7f);
        Assert.True(Orvane.Engine.Color.TryParseHex("#FFC870", out var settled));
        Assert.True(Near(glow.Color, settled), glow.Color.ToString());
        Assert.Equal(1f, body.LocalScale.X, 0.001f);
        Assert.Equal(1f, body.LocalScale.Y, 0.001f);
        foreach (var slot in slots)
        {
            // Each item must have come to rest where its own arc ends and at the scale that arc
            // grows to, so the 1.5 seconds stepped above have to outlast the flight of all the
            // slots.
            var arc = slot.rewardItemAnimation!;
            var end = arc._pathHolder!.dst!.Position;
            Assert.True(Vector3.Distance(end, slot.Node.Position) < 0.01f, slot.Node.Name);
            Assert.Equal(new Vector3(arc.scaleTo, 1), slot.Node.LocalScale);
        }
        Assert.Equal(3, window.Screen.GetRewardsWidgets().Count);

        game.Host.Tap(Beside);
        Assert.True(window.IsRewardLaunched.Value);
        // The result of the wait is not looked at, so the check after it is what fails when the
        // window is still open at the limit.
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is null, 600);
        Assert.Null(game.Window<RewardsWindow>());
        // Two taps were made but one launch is expected: the first tap only opened the chest.
        Assert.Equal(1, launched);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_reward_list_takes_the_record_texts_ignores_early_taps_and_closes_on_the_next()
    {
        using var game = TestGame.New();
        var texts = (ConfUIRewardsWindowLocalization)
            game.Factory.Get<IConfigs>().Get<ConfUIRewardsWindow>(RewardsWindow.WindowPath).localization;
        var coins = new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = 5 };
        var launched = 0;
        var builder = new RewardWindowBuilder(game.Factory, coins)
            .WithTitle("")
            .WithLaunchCallback(() => launched++)
            .WithBigRewardIfSingle();
        Assert.True(game.Host.Run(builder.TryShow(null), 300));
        var window = game.Window<RewardsWindow>()!;

        Assert.Equal(texts.title, window.Title.Value);
        Assert.Equal(texts.tap_continue, window.TapToContinueText.Value);
        Assert.Equal("", window.Description.Value);
        // The window must hold the very object given to the builder, which Same checks by
        // reference; an equal copy would fail.
        Assert.Same(coins, window.SingleReward.Value);
        Assert.False(window.EnableChest.Value);
        // Within the opening pause and the 0.2 s after it a tap does not count.
        game.Host.Tap(Beside);
        game.Host.Step(10);
        game.Host.Tap(Beside);
        Assert.False(window.IsRewardLaunched.Value);
        Assert.Single(window.Screen!.GetRewardsWidgets());

        // Half a second takes the window past the time in which taps are ignored, so the same tap
        // that failed twice above now launches.
        game.Host.StepSeconds(0.5);
        game.Host.Tap(Beside);
        Assert.True(window.IsRewardLaunched.Value);
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is null, 600);
        Assert.Equal(1, launched);
        Assert.Empty(game.Errors);
    }

    // A row of rewards wider than the panel draws them closer, overlapping, so that none stands off the panel.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_row_of_rewards_stays_on_its_panel(int count)
    {
        using var game = TestGame.New();
        string[] stocks = [Coin, "@item/stocks/energy", "@item/stocks/gem"];
        // The three stocks repeat in turn: a count of 5 gives coin, energy, gem, coin, energy with
        // amounts 5 to 9. The query is lazy and makes new ItemAmount objects each time it is
        // enumerated, so a test that compares references would need a list.
        var rewards = Enumerable
            .Range(0, count)
            .Select(i => new ItemAmount { proto_id = ConfigHash.NumericId(stocks[i % 3]), amount = 5 + i });
        Assert.True(game.Host.Run(new RewardWindowBuilder(game.Factory, rewards).TryShow(null), 300));
        var window = game.Window<RewardsWindow>()!;
        game.Host.Step(30);

        var panel = window.Screen!.Node.Find("Sheet/Panel/Rewards")!.GetComponent<Orvane.Engine.RectTransform>()!;
        var widgets = window.Screen.GetRewardsWidgets();
        // The count has to be checked before the loop, which would pass without testing anything
        // if there were no widgets.
        Assert.Equal(count, widgets.Count);
        foreach (var widget in widgets)
        {
            var cell = widget.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
            Assert.True(cell.Min.X >= panel.WorldRect.Min.X && cell.Max.X <= panel.WorldRect.Max.X, widget.Node.Name);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_lone_big_reward_pops_in_small_and_turned_and_settles_whole_with_its_count_below_it()
    {
        using var game = TestGame.New();
        var coins = new[]
        {
            new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = 40 },
        };
        Assert.True(
            game.Host.Run(new RewardWindowBuilder(game.Factory, coins).WithBigRewardIfSingle().TryShow(null), 300)
        );
        var single = game.Window<RewardsWindow>()!.Screen!.Node.Find("Sheet/Panel/Single")!;
        var cell = single.Find("Cell")!;
        var amount = cell.Find("Amount")!;
        // Four frames in, the pop is still under way, so the cell is both smaller than 0.9 and
        // turned. The full second stepped later lets it end, and its scale must then be exactly
        // one, not merely close.
        game.Host.Step(4);

        Assert.True(single.ActiveInHierarchy);
        Assert.True(
            cell.LocalScale.X < 0.9f && cell.LocalEulerAngles.Z != 0,
            $"{cell.LocalScale} {cell.LocalEulerAngles}"
        );
        game.Host.StepSeconds(1);
        Assert.Equal(Vector3.One, cell.LocalScale);
        Assert.Equal(0, cell.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector2.Zero, new Vector2(cell.LocalPosition.X, cell.LocalPosition.Y));
        Assert.Equal(new Vector2(0, 24), amount.GetComponent<Orvane.Engine.RectTransform>()!.AnchoredPosition);
        Assert.Equal(1, amount.LocalScale.X, 3);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_flying_rewards_or_when_cancelled_the_window_closes_and_never_launches(bool cancel)
    {
        using var game = TestGame.New();
        using var source = new CancellationTokenSource();
        var launched = 0;
        // One flag makes two cases. With false, flying rewards are off and a tap closes the
        // window; with true, they are on and the token closes it, so there only the cancelling can
        // account for a launch count of 0.
        var builder = new RewardWindowBuilder(
            game.Factory,
            new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = 5 }
        )
            .WithLaunchCallback(() => launched++)
            .WithFlyingRewards(cancel)
            .WithCancellationToken(source.Token);
        var closed = false;
        Assert.True(game.Host.Run(builder.TryShow(() => closed = true), 300));
        var window = game.Window<RewardsWindow>()!;
        // A tap soon after opening is ignored, so the case that closes by tapping has to wait this
        // long first.
        game.Host.StepSeconds(0.6);

        if (cancel)
            source.Cancel();
        else
            game.Host.Tap(Beside);
        game.Host.RunUntil(() => closed, 120);

        Assert.True(closed);
        // The window's flag and the callback part ways here: a tap sets the flag even when no
        // rewards fly, while the callback given to the builder stays uncalled in both cases.
        Assert.Equal(!cancel, window.IsRewardLaunched.Value);
        Assert.Equal(0, launched);
    }

    [Fact]
    public void A_wrapped_window_cancelled_before_it_opens_completes_its_step_without_its_own_callback()
    {
        using var game = TestGame.New();
        var builder = new RewardWindowBuilder(game.Factory).WithCancellationToken(new CancellationToken(true));
        var ownCallback = 0;
        var step = builder.ShowSequence(() => ownCallback++);
        // The step's own source replaces the cancelled token given before.
        Assert.False(builder.CancellationToken.IsCancellationRequested);
        // Stopping comes before starting on purpose: the step is already cancelled when it is
        // played. It must still report completion once, or a sequence waiting for it would hang,
        // while the callback given to ShowSequence is not called.
        step.StopPlayback();
        var completed = 0;
        step.StartPlayback(() => completed++);
        game.Host.Step(5);

        Assert.Equal((1, 0), (completed, ownCallback));
        Assert.Null(game.Window<RewardsWindow>());
    }

    // A window that binds as the game shuts down (its opening done mid-teardown) still finds its view model's
    // members: the registry of the game's view models outlasts the windows it serves.
    [Theory]
    [InlineData("Big win")]
    [InlineData("")]
    public void A_reward_list_closed_by_quitting_finds_its_members_to_the_last(string title)
    {
        using var game = TestGame.New();
        var coins = new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = 1_000_000_000 };
        Assert.True(game.Host.Run(new RewardWindowBuilder(game.Factory, coins).WithTitle(title).TryShow(null), 300));
        var window = game.Window<RewardsWindow>()!;
        var found = new List<bool>();
        // The lookup runs inside the window's own teardown, when its destroy token fires. The list
        // must end up as exactly one true, which shows both that the callback ran once and that
        // the property was still found then.
        window.Visuals!.DestroyToken.Register(() =>
            found.Add(Orvane.UIKit.Mvvm.ViewModelService.Instance.FindProperty(window, "HasTitle") is not null)
        );

        game.Quit();
        Assert.Equal([true], found);
        Assert.DoesNotContain(game.Errors, e => e.Contains("does not contain property"));
    }

    /// <summary>
    /// Compares all four channels, alpha included, each to within 0.01. In steps of 1/255 that lets
    /// a channel be off by two (0.0078) but not by three (0.0118).
    /// </summary>
    private static bool Near(Orvane.Engine.Color a, Orvane.Engine.Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f
        && MathF.Abs(a.G - b.G) < 0.01f
        && MathF.Abs(a.B - b.B) < 0.01f
        && MathF.Abs(a.A - b.A) < 0.01f;
}
