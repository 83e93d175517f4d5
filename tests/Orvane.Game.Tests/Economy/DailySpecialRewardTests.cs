using Orvane.Core;
using Orvane.Game.Economy.Shop;
using Orvane.Game.Rewards;

namespace Orvane.Game.Tests.Economy;

public sealed class DailySpecialRewardTests
{
    // The shop's free special is a gift, not a purchase: its reward window greets it as one, while a special bought
    // with gems is thanked for.
    [Theory]
    [InlineData(false, "A free gift for you!")]
    [InlineData(true, "Thank you!")]
    public void A_special_taken_for_free_is_greeted_as_a_gift_and_one_bought_with_thanks(bool paid, string title)
    {
        using var game = TestGame.NewDeveloper();
        game.CloseWindows();
        game.Give("@item/stocks/gem", 100);
        var offer = game.Factory.Get<ShopDailySpecialManager>().Items.First(i => i.Price > 0 == paid);

        Assert.True(offer.TryReceiveItem());
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 600);
        game.Host.Step(30);
        Assert.Equal(title, game.Window<RewardsWindow>()!.Title.Value);
    }
}
