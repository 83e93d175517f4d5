using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.LuckyRiver;
using Orvane.Game.Activities.SeasonPass;
using Orvane.Game.Activities.StoreGoals;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Rewards;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Views.Images;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Windows;

/// <summary>
/// Windows that fill in reward icons and pictures as they open load them with themselves: other loads are running
/// while they open (a floating text, a reward's flight), and a load made on the spot then would stall every one.
/// </summary>
public sealed class WindowAssetsTests
{
    private static readonly string[] Rewards = ["@item/stocks/coin", "@item/stocks/energy", "@item/stocks/gem"];

    public static TheoryData<string> Windows => ["rewards", "errands", "river", "season"];

    // The event of the window runs a while before it is opened, as it does for a player.
    private static void Start(TestGame game, string window)
    {
        var ctx = new TweaksContext(game.Factory);
        if (window == "errands")
            StoreGoalsTweaks.Start(ctx);
        else if (window == "river")
            LuckyRiverTweaks.Start(ctx);
        else if (window == "season")
            SeasonPassTweaks.Start(ctx);
        game.Host.Step(30);
    }

    private static async Task<UIWindowBase?> Open(TestGame game, string window)
    {
        switch (window)
        {
            case "rewards":
                var builder = new RewardWindowBuilder(
                    game.Factory,
                    Rewards.Select(r => new ItemAmount { proto_id = ConfigHash.NumericId(r), amount = 3 })
                )
                {
                    Autoplay = false,
                };
                return await RewardsWindow.Open(game.Factory, builder, default);
            case "errands":
                var errands = game
                    .Factory.Get<IActivityManager>()
                    .FindRunningActivityByType(EnumActivityType.STORE_GOALS)!;
                return await errands
                    .FindImplementation<ActivityWindowsByConfigsPart>()!
                    .ShowAsync(EnumActivityUIKey.MAIN_UI);
            case "season":
                return await SeasonPassMainWindow.OpenAsync(game.Factory);
            default:
                var river = game
                    .Factory.Get<IActivityManager>()
                    .FindRunningActivityByType(EnumActivityType.LUCKY_RIVER)!
                    .FindImplementation<ActivityLuckyRiver>()!;
                return await UILuckyRiverMainScreen.Open(game.Factory, river);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Its_icons_load_with_it_while_other_loads_run_and_every_one_shows(string name)
    {
        using var game = TestGame.New();
        Start(game, name);
        var lines = game.Lines.Count;

        var opening = Open(game, name);
        foreach (
            var other in new[] { "text_popup/text_popup", "common/fly/energy", "common/fly/coin", "common/fly/gem" }
        )
        {
            _ = Orvane.Content.Assets.PreloadAsync<Orvane.Engine.Node>(other, 1);
            game.Host.Step(1);
        }
        var window = game.Host.Run(opening, 300)!;
        game.Host.Step(10);

        // A failure names each asset that was loaded on the spot.
        Assert.Empty(game.Lines.Skip(lines).Where(l => l.Contains("Sync request")).Select(l => l.Split('\'')[1]));
        var pictures = window
            .Visuals!.GetComponentsInChildren<SpriteRefImageView>()
            .Where(v => v.Node.ActiveInHierarchy && v.Path.Length > 0)
            .ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, v => Assert.NotNull(v.Node.GetComponent<Orvane.Engine.Image>()!.Sprite));
        Assert.Empty(game.Errors);
    }
}
