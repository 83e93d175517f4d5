/*
 * Checks the lobby's level star in a running test game: its number shows the current level, its
 * fill follows the share of experience gathered, and it is the target that flying experience
 * resolves to. The one test gives experience, plays the landing by hand and compares the fill with
 * the share computed from XpLevel.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Views.Images;

namespace Orvane.Game.Tests.Lobby;

public sealed class LevelStarTests
{
    [Fact]
    public void The_portrait_s_star_shows_the_level_fills_with_its_experience_and_takes_flying_experience()
    {
        using var game = TestGame.New();
        game.Host.StepSeconds(1);
        var level = game.Lobby!.Node.FindDeep("Level")!;
        var fill = level.Find("Fill")!;
        var xpId = game.Factory.Get<IConfigs>().Find<ConfBase>("@item/progress/xp")!.id;
        var xp = game.Factory.Get<XpLevel>();
        Assert.Equal(xp.CurLevel.Value.ToString(), level.Find("Number")!.GetComponent<Text>()!.Value);

        // Experience short of the next level fills that share of the star once it lands.
        var part = Math.Max(1, xp.OpeningPriceXP.Value / 2 - xp.CurXP.Value);
        // The gift aims at half the price: with a price of 20 and 4 in hand, part is 6 and the
        // share becomes 0.5. Max keeps the gift at 1 or more when half is already passed.
        game.Give("@item/progress/xp", part);
        var widget = fill.GetComponent<XpWidget>()!;
        var resolver = game.Lobby.Node.GetComponent<ItemFlyTargetResolver>()!;
        Assert.Same(widget, resolver.Resolve(xpId));
        widget.TriggerFlyFinish(xpId, part);
        var share = (float)xp.CurXP.Value / xp.OpeningPriceXP.Value;
        Assert.InRange(share, 0.01f, 0.99f);
        // The share fills the star's body, which stands between the sprite's bottom and top margins.
        var body = fill.GetComponent<ImageFillAmountMinMaxView>()!;
        Assert.InRange(body.min, 0.01f, body.max - 0.5f);
        Assert.Equal(body.min + share * (body.max - body.min), fill.GetComponent<Image>()!.FillAmount, 3);
        Assert.Empty(game.Errors);
    }
}
