/*
 * Follows a request for the player's e-mail address from EmailRequester down to the window that
 * asks for it. The first tests use a scripted dialog to check when a stored address is enough,
 * when the player is asked and which answers are registered. The later ones run a whole game: they
 * open the window, step frames until it stands, act on its fields and buttons, and run the host
 * until the pending task has its result. Two of the helpers measure the window's elements, for the
 * checks on its layout.
 */
using Orvane.Core;
using Orvane.Game.Email;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Email;

public sealed class EmailRequestTests
{
    private sealed class Dialog((bool, EnumEmailSource, string) answer, bool cancel = false) : IEmailDialogService
    {
        public int Asked;

        public Task<(bool Confirmed, EnumEmailSource Source, string Email)> RequestEmailAsync(CancellationToken token)
        {
            Asked++;
            return cancel
                ? Task.FromCanceled<(bool, EnumEmailSource, string)>(new CancellationToken(true))
                : Task.FromResult(answer);
        }
    }

    /// <summary>
    /// Passing null gives a provider that knows no address.
    /// </summary>
    private static EmailProvider WithStored(string? email)
    {
        var provider = new EmailProvider(new EmailStorage(), null);
        if (email is not null)
            provider.RegisterNewEmail(EnumEmailSource.Google, email);
        return provider;
    }

    /// <summary>
    /// In the second row the player declines, yet the stored address is still returned as a
    /// success. In the last row the confirmed text is not a valid address: the request fails but
    /// hands the text back.
    /// </summary>
    public static TheoryData<string?, bool, bool, EnumEmailSource, string, bool, string, int> Cases =>
        new()
        {
            // stored, useCached, confirmed, source, typed -> ok, email, dialogs asked
            { "gull@tirra.game", true, false, EnumEmailSource.ManualInput, "", true, "gull@tirra.game", 0 },
            { "gull@tirra.game", false, false, EnumEmailSource.ManualInput, "", true, "gull@tirra.game", 1 },
            { null, true, true, EnumEmailSource.ManualInput, "mae@tirra.game", true, "mae@tirra.game", 1 },
            { null, false, false, EnumEmailSource.ManualInput, "", false, "", 1 },
            { null, false, true, EnumEmailSource.ManualInput, "not valid", false, "not valid", 1 },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_request_gives_the_stored_address_or_asks(
        string? stored,
        bool useCached,
        bool confirmed,
        EnumEmailSource source,
        string typed,
        bool ok,
        string email,
        int asked
    )
    {
        var provider = WithStored(stored);
        var dialog = new Dialog((confirmed, source, typed));
        var result = await new EmailRequester(provider, dialog).RequestEmailAsync(default, useCached);
        Assert.Equal((ok, email), result);
        // The count tells a cached answer from an asked one. The first two rows give the same
        // address, and only this shows that the dialog was skipped in one and opened in the other.
        Assert.Equal(asked, dialog.Asked);
    }

    [Fact]
    public async Task Only_a_typed_address_is_registered_and_a_cancelled_or_missing_dialog_gives_nothing()
    {
        var provider = WithStored(null);
        // A confirmed address from a sign-in source is not registered by the requester, so the
        // provider still knows none afterwards. Only the ManualInput answer below is stored.
        await new EmailRequester(provider, new Dialog((true, EnumEmailSource.VK, "vk@tirra.game"))).RequestEmailAsync(
            default,
            false
        );
        Assert.Equal("", provider.GetAnyEmail().Email);
        await new EmailRequester(
            provider,
            new Dialog((true, EnumEmailSource.ManualInput, "mae@tirra.game"))
        ).RequestEmailAsync(default, false);
        Assert.Equal((EnumEmailSource.ManualInput, "mae@tirra.game"), provider.GetAnyEmail());

        var cancelled = new EmailRequester(provider, new Dialog(default, cancel: true));
        // The provider knows an address by now, and still a cancelled dialog gives nothing. That
        // differs from a declined one, which falls back to the stored address. A missing dialog
        // gives nothing either.
        Assert.Equal((false, ""), await cancelled.RequestEmailAsync(default, false));
        Assert.Equal((false, ""), await new EmailRequester(provider, null).RequestEmailAsync(default, false));
    }

    [Fact]
    public void The_window_confirms_a_valid_typed_address_and_registers_it_for_the_next_game()
    {
        using var game = TestGame.New();
        // A new game knows no address, so the window opens even though a cached one would be
        // accepted. The task stays pending while the test works the window.
        var request = game.Factory.Get<IEmailRequester>().RequestEmailAsync(default, useCached: true);
        game.Host.Step(30);
        var window = game.Window<UIFromConfWindow>()!;
        var screen = window.Visuals!.GetComponentsInChildren<UIEmailRequest>().Single();
        Assert.Equal("Your e-mail", screen.TextTitle.Value);
        // Confirm and Warning take turns: Warning shows while the text is not a valid address,
        // Confirm once it is.
        Assert.False(screen.ShowBtnConfirm.Value);
        Assert.True(screen.ShowBtnWarning.Value);

        // The domain has no dot yet, so the address is not valid. Tapping Warning must leave the
        // request open.
        screen.ManualInputWidget!._inputField!.Value = "mae@tirra";
        game.TapNode(window.Visuals!, "Sheet/Body/Warning");
        Assert.False(request.IsCompleted);
        screen.ManualInputWidget._inputField.Value = "mae@tirra.game";
        Assert.True(screen.ShowBtnConfirm.Value);
        Assert.False(screen.ShowBtnWarning.Value);
        game.TapNode(window.Visuals!, "Sheet/Body/Confirm");

        // The request ends only while the host runs, so the task is handed to it instead of being
        // awaited.
        Assert.Equal((true, "mae@tirra.game"), game.Host.Run(request, 120));
        game.Host.Step(60);
        Assert.Null(game.Window<UIFromConfWindow>());
        // The restarted game has to get the address from its save, which shows that the typed
        // address was registered and written.
        game.Restart(toBoard: false);
        Assert.Equal("mae@tirra.game", game.Factory.Get<IEmailProvider>().GetAnyEmail().Email);
    }

    // A card purchase asks for the address from the window it was started in: the season's, the shop's or the
    // settings', all on the top layer of windows. The question stands over that window and answers the player's taps.
    [Fact]
    public void The_window_asked_from_a_window_on_the_top_layer_stands_over_it()
    {
        using var game = TestGame.New();
        game.Host.Run(SettingsWindow.OpenAsync(game.Factory));
        game.Host.Step(30);
        var settings = game.Window<SettingsWindow>()!;
        var request = game.Factory.Get<IEmailRequester>().RequestEmailAsync(default, useCached: true);
        game.Host.Step(30);
        var window = game.Window<UIFromConfWindow>()!;
        var (mail, under) = (window.Canvas!, settings.Canvas!);
        // The sorting layer is compared first and the order only within the same layer, so the
        // window may win by either. The message names both layers if it does not.
        Assert.True(
            (mail.SortingLayerIndex, mail.SortingOrder).CompareTo((under.SortingLayerIndex, under.SortingOrder)) > 0,
            $"the e-mail window on {mail.SortingLayer} lies under the settings on {under.SortingLayer}"
        );
        var screen = window.Visuals!.GetComponentsInChildren<UIEmailRequest>().Single();
        screen.ManualInputWidget!._inputField!.Value = "mae@tirra.game";
        // Confirm is tapped with the settings still open, so the tap has to reach the upper
        // window.
        game.TapNode(window.Visuals!, "Sheet/Body/Confirm");
        Assert.Equal((true, "mae@tirra.game"), game.Host.Run(request, 120));
    }

    [Fact]
    public void A_tap_on_the_field_takes_the_typed_letters_and_a_tap_beside_it_lets_go()
    {
        using var game = TestGame.New();
        game.Factory.Get<IEmailRequester>().RequestEmailAsync(default, useCached: true);
        game.Host.Step(30);
        var window = game.Window<UIFromConfWindow>()!;
        var field = window.Visuals!.GetComponentsInChildren<UIEmailInputWidget>().Single()._inputField!;
        // Tapping gives the field the focus. Fed text is taken in over the next frames, hence the
        // steps before the value is read.
        game.TapNode(window.Visuals!, "Sheet/Body/Email");
        Assert.True(field.IsFocused);
        game.Host.World.Input.FeedText("mae@tirra.game");
        game.Host.Step(2);
        Assert.Equal("mae@tirra.game", field.Value);

        // The description is not an input, so tapping it only removes the focus. The letter fed
        // afterwards must not reach the field.
        game.TapNode(window.Visuals!, "Sheet/Body/Description");
        game.Host.World.Input.FeedText("x");
        game.Host.Step(2);
        Assert.Equal("mae@tirra.game", field.Value);
    }

    [Fact]
    public void Closing_the_window_gives_a_known_address_and_a_cancel_closes_it_with_nothing()
    {
        using var game = TestGame.New();
        var dialog = new EmailDialogService(game.Factory);
        var dismissed = dialog.RequestEmailAsync(default);
        game.Host.Step(30);
        // The address becomes known while the window is already open. Closing the window looks it
        // up at that moment and answers as confirmed, with the source it was registered under.
        game.Factory.Get<IEmailProvider>().RegisterNewEmail(EnumEmailSource.Apple, "gull@tirra.game");
        game.TapNode(game.Window<UIFromConfWindow>()!.Visuals!, "Sheet/Close");
        Assert.Equal((true, EnumEmailSource.Apple, "gull@tirra.game"), game.Host.Run(dismissed, 120));

        using var cancel = new CancellationTokenSource();
        var cancelled = dialog.RequestEmailAsync(cancel.Token);
        game.Host.Step(30);
        Assert.NotNull(game.Window<UIFromConfWindow>());
        // The same address is still known, but a cancel does not fall back to it. The task
        // completes with an empty, unconfirmed answer instead of ending as cancelled, so it can be
        // run like the others.
        cancel.Cancel();
        Assert.Equal((false, EnumEmailSource.ManualInput, ""), game.Host.Run(cancelled, 120));
        game.Host.Step(60);
        Assert.Null(game.Window<UIFromConfWindow>());
    }

    /// <summary>
    /// Steps 30 frames first, because the window is not there at once after the request. The
    /// request must already have been made by the caller.
    /// </summary>
    private static (Orvane.Engine.Node Sheet, UIEmailRequest Screen) OpenWindow(TestGame game)
    {
        game.Host.Step(30);
        var window = game.Window<UIFromConfWindow>()!;
        return (window.Visuals!, window.Visuals!.GetComponentsInChildren<UIEmailRequest>().Single());
    }

    /// <summary>
    /// Takes the parents into account, so an element inside a hidden row counts as hidden. The path
    /// must exist; a wrong one throws instead of reading as not shown.
    /// </summary>
    private static bool Shown(Orvane.Engine.Node sheet, string path) => sheet.Find(path)!.ActiveInHierarchy;

    // A plain run has no provider to sign in with: neither the row nor its captions are shown, only the field.
    [Fact]
    public void Without_a_sign_in_service_the_window_shows_no_sign_in_row()
    {
        using var game = TestGame.New();
        game.Factory.Get<IEmailRequester>().RequestEmailAsync(default, useCached: true);
        var (sheet, _) = OpenWindow(game);
        Assert.False(Shown(sheet, "Sheet/Body/AuthLabel"));
        Assert.False(Shown(sheet, "Sheet/Body/SignIn"));
        Assert.False(Shown(sheet, "Sheet/Body/OrLabel"));
        Assert.True(Shown(sheet, "Sheet/Body/Email"));
    }

    private static Orvane.Engine.Rect Bounds(Orvane.Engine.Node sheet, string path) =>
        sheet.Find(path)!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;

    // Vertical room between two elements, the first above the other, in the sheet's own units.
    private static float Between(Orvane.Engine.Node sheet, string upper, string lower)
    {
        // The ratio of the sheet's height in the world to its own height. Dividing by it makes the
        // limits in the tests independent of the screen's size.
        var scale =
            Bounds(sheet, "Sheet").Height
            / sheet.Find("Sheet")!.GetComponent<Orvane.Engine.RectTransform>()!.Rect.Height;
        var (a, b) = (Bounds(sheet, upper), Bounds(sheet, lower));
        // With Y growing upwards, an upper element from 300 to 340 over a lower one from 200 to
        // 260 gives 300 - 260 = 40, which is 20 units at a scale of 2. An overlap in that
        // arrangement comes out negative, so a lower limit of 0 rules it out.
        return (Math.Min(a.Y, a.YMax) - Math.Max(b.Y, b.YMax)) * (a.Y < b.Y ? -1 : 1) / scale;
    }

    // With the sign-in row the field sits below it; without it the field closes up under the descriptions and the
    // sheet shortens by as much, so the button at its foot stays right below the field either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_leaves_no_empty_band_where_a_hidden_sign_in_row_would_be(bool developer)
    {
        using var game = developer ? TestGame.NewDeveloper() : TestGame.New();
        game.Factory.Get<IEmailRequester>().RequestEmailAsync(default, useCached: true);
        var (sheet, _) = OpenWindow(game);
        // Waits 60 frames more than OpenWindow does, so that positions are measured on a window at
        // rest.
        game.Host.Step(60);
        // Checked for both kinds of run, since the button must follow the field whether or not the
        // row is there.
        var footGap = Between(sheet, "Sheet/Body/Email", "Sheet/Body/Warning");
        Assert.InRange(footGap, 20, 80);
        if (developer)
        {
            Assert.InRange(Between(sheet, "Sheet/Body/ActDescription", "Sheet/Body/AuthLabel"), 0, 40);
            Assert.InRange(Between(sheet, "Sheet/Body/OrLabel", "Sheet/Body/Email"), 0, 40);
            // The full height is met to within one unit. Without the row the sheet has to stay
            // under 900, so hiding the row without shortening the sheet would fail.
            Assert.Equal(1120, sheet.Find("Sheet")!.GetComponent<Orvane.Engine.RectTransform>()!.Rect.Height, 1f);
        }
        else
        {
            Assert.InRange(Between(sheet, "Sheet/Body/ActDescription", "Sheet/Body/Email"), 0, 40);
            Assert.True(sheet.Find("Sheet")!.GetComponent<Orvane.Engine.RectTransform>()!.Rect.Height < 900);
        }
    }

    // A developer run signs in with made-up accounts: only its providers get a button, and a sign-in from the window
    // answers it with the account's address, which the game keeps as that provider's.
    [Fact]
    public void A_sign_in_from_the_window_answers_it_with_the_accounts_address()
    {
        using var game = TestGame.NewDeveloper();
        var request = game.Factory.Get<IEmailRequester>().RequestEmailAsync(default, useCached: true);
        var (sheet, screen) = OpenWindow(game);
        Assert.True(Shown(sheet, "Sheet/Body/SignIn"));
        Assert.True(Shown(sheet, "Sheet/Body/SignIn/Google"));
        Assert.True(Shown(sheet, "Sheet/Body/SignIn/VK"));
        // Apple has no account service in this run, so its button is hidden although the row
        // around it is shown.
        Assert.False(Shown(sheet, "Sheet/Body/SignIn/Apple"));

        game.TapNode(sheet, "Sheet/Body/SignIn/Google");
        // The made-up accounts fail now and then like a network; the player tries again. Each try asks first on the
        // test sheet, where the player picks a test player.
        for (var attempt = 0; attempt < 8 && !request.IsCompleted; attempt++)
        {
            for (var frame = 0; frame < 180 && !request.IsCompleted; frame++)
            {
                game.Host.Step();
                // The sheet counts only when it is active and has its model, since before that
                // there is no player to pick. It is looked for on each pass because every try
                // opens it anew.
                if (
                    game.Live<Orvane.Game.Accounts.TestForms.UITestSignInSheet>()
                        .FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model is not null) is
                    { } signIn
                )
                {
                    // Gives the sheet some frames to settle before the tap.
                    game.Host.Step(20);
                    game.TapNode(signIn.Node, "Sheet/Users/UserA");
                }
            }
            // The try ended without an answer, so the handler of the Google button is called
            // directly for the next one. The window may have closed meanwhile, and a destroyed
            // screen must not be used.
            if (!request.IsCompleted && !screen.IsDestroyed)
                screen.OnSignInGoogle();
        }
        var (ok, email) = game.Host.Run(request, 120);
        Assert.True(ok);
        Assert.EndsWith("@test.tirra.invalid", email);
        // Unlike the requester with a scripted answer, a real sign-in does leave its address with
        // the provider, under the source it came from.
        Assert.True(game.Factory.Get<IEmailProvider>().TryGetEmail(EnumEmailSource.Google, out var kept));
        Assert.Equal(email, kept);
        game.Host.Step(60);
        // Looks through the open windows by their content and includes inactive nodes, so an
        // e-mail window that was only hidden and not closed would fail here.
        Assert.DoesNotContain(game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows, w =>
            w.Wnd.Visuals?.GetComponentInChildren<UIEmailRequest>(includeInactive: true) is not null
        );
    }
}
