/*
 * Checks what the player is told when a purchase does not go through. One test calls the static
 * Title and Description with its own texts, so it needs no running game. The other two start a
 * purchase in a test game, step frames until the failure window is there, and read the live screen
 * inside it.
 */
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

public sealed class BillingFailedTests
{
    /// <summary>
    /// Each text differs from the others, so a result mapped to the wrong one fails the comparison.
    /// The description field is the pattern the reason and the number are put into.
    /// </summary>
    private static readonly ConfUIBillingFailedLocalization Texts = new()
    {
        title = "failed",
        title_cancelled = "cancelled",
        title_wait = "wait",
        description = "{0} #{1}",
        description_cancelled = "you cancelled",
        description_err_inet = "offline",
        description_err_not_ready = "not ready",
        description_err_busy = "busy",
        description_err_server_internal = "server",
        description_err_unknown = "unknown",
        description_err_verify_pending = "pending",
        title_received = "received",
        description_err_already_received = "received before",
    };

    /// <summary>
    /// ErrNotReady takes title_wait, and its reason with the number 3 fills "{0} #{1}" to give "not
    /// ready #3". Cancelled skips that pattern and shows no number, while ErrVerify gets the
    /// unknown reason.
    /// </summary>
    [Theory]
    [InlineData(EnumBillingPaymentResult.Cancelled, "cancelled", "you cancelled")]
    [InlineData(EnumBillingPaymentResult.ErrNotReady, "wait", "not ready #3")]
    [InlineData(EnumBillingPaymentResult.ErrServerNoSession, "failed", "offline #17")]
    [InlineData(EnumBillingPaymentResult.ErrRuStoreBusy, "failed", "busy #124")]
    [InlineData(EnumBillingPaymentResult.ErrServerIncompatible, "failed", "server #13")]
    [InlineData(EnumBillingPaymentResult.ErrVerify, "failed", "unknown #5")]
    [InlineData(EnumBillingPaymentResult.ErrVerifyTryAgain, "wait", "pending #18")]
    [InlineData(EnumBillingPaymentResult.ErrAlreadyPurchased, "received", "received before #9")]
    public void Each_failure_has_its_title_and_its_reason_with_its_number(
        EnumBillingPaymentResult result,
        string title,
        string description
    )
    {
        Assert.Equal(title, UIBillingFailed.Title(Texts, result));
        Assert.Equal(description, UIBillingFailed.Description(Texts, result));
    }

    [Fact]
    public void A_purchase_the_store_refuses_opens_one_window_that_says_why_and_closes_on_its_button()
    {
        using var game = TestGame.New();
        game.Factory.Get<Orvane.IAP.Billing>().Purchase("tirra.gems.pouch");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIBillingFailed>>() is not null, 120);
        game.Host.Step(20);

        // Windows are counted apart from live screens, so both one window and one screen are
        // required.
        var windows = game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .OfType<UIFromConfWindow<UIBillingFailed>>()
            .ToList();
        var screen = Assert.Single(game.Live<UIBillingFailed>());
        Assert.Single(windows);
        Assert.Equal("Purchase failed", screen.TextTitle.Value);
        Assert.Equal("Purchases are turned off on this device. (code 7)", screen.TextDescription.Value);

        game.TapNode(screen.Node, "Sheet/Buttons/Ok");
        // Closing may take several frames, so the screen is looked for only after its window is
        // gone.
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIBillingFailed>>() is null, 120);
        Assert.Empty(game.Live<UIBillingFailed>());
    }

    // A refused purchase's picture pulses red to say something went wrong; one the player called off keeps still in its
    // own colour, since there is nothing to mend.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_purchase_that_failed_pulses_its_picture_red(bool cancelled)
    {
        // The plain game refuses the purchase by itself; the developer game opens a test store,
        // whose Cancel button makes the player's own cancellation.
        using var game = cancelled ? TestGame.NewDeveloper() : TestGame.New();
        game.Factory.Get<Orvane.IAP.Billing>().Purchase("tirra.gems.pouch");
        if (cancelled)
            Assert.True(game.AnswerTestStore("Cancel"));
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIBillingFailed>>() is not null, 120);
        var picture = Assert.Single(game.Live<UIBillingFailed>()).Node.Find("Sheet/Picture")!;
        var image = picture.GetComponent<Orvane.Engine.Image>()!;
        // Twelve samples, five frames apart, cover 60 frames. The set keeps distinct colours only:
        // a still picture leaves just white, while a pulsing one must leave at least four.
        var shades = new HashSet<Orvane.Engine.Color>();
        for (var i = 0; i < 12; i++)
        {
            game.Host.Step(5);
            shades.Add(image.Color);
        }
        if (cancelled)
            Assert.Equal([Orvane.Engine.Color.White], shades);
        else
            Assert.True(shades.Count > 3, string.Join(", ", shades));
    }
}
