using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.SaveProgress;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Accounts;

public class SaveProgressWindowTests
{
    // The sheet keeps rows only for the accounts this device offers, and room for the gift only while it is to be had:
    // neither a missing row nor the gift once had leaves an empty band in it.
    [Fact]
    public void The_sheet_closes_up_over_the_rows_this_device_lacks_and_over_the_gift_once_it_is_had()
    {
        using var game = TestGame.NewDeveloper();
        var auth = game.Factory.Get<IAuthService>();
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        game.Host.RunUntil(() => Window(game) is not null, 300);
        game.Host.Step(60);
        var visuals = Window(game)!.Visuals!;
        var rows = visuals
            .Find("Sheet/Body/Providers")!
            .Children.Where(r => r.ActiveSelf)
            .Select(r => r.GetComponent<UIAuthProviderWidget>()!._providerType)
            .ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, type => Assert.True(auth.IsAvailable(type)));
        Assert.Contains(Enum.GetValues<EnumAuthProviderType>(), type => !auth.IsAvailable(type));
        Assert.True(Rect(visuals, "Sheet/Body/Gift").Height > 0);
        Fits(visuals, "Sheet/Body/Gift");

        game.Factory.Get<AuthRewardService>().ClaimRewards();
        game.Host.Step(10);
        Assert.False(visuals.Find("Sheet/Body/Gift")!.ActiveInHierarchy);
        Fits(visuals, "Sheet/Body/Description");
    }

    // From the text above the rows down to the sheet's foot, no gap is taller than half a row.
    private static void Fits(Node visuals, string above)
    {
        var list = visuals.Find("Sheet/Body/Providers")!.Children.Where(r => r.ActiveSelf).ToList();
        var first = list[0].GetComponent<RectTransform>()!.WorldRect;
        var last = list[^1].GetComponent<RectTransform>()!.WorldRect;
        var sheet = Rect(visuals, "Sheet");
        var top = Rect(visuals, above);
        Assert.InRange(top.Y - first.YMax, 0, first.Height / 2);
        Assert.InRange(last.Y - sheet.Y, 0, first.Height);
    }

    private static Rect Rect(Node visuals, string path) => visuals.Find(path)!.GetComponent<RectTransform>()!.WorldRect;

    private static UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>? Window(TestGame game) =>
        game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>();
}
