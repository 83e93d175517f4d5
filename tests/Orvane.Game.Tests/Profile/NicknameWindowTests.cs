/*
 * Covers the nickname window: which characters and names it accepts, its free, confirmed and paid
 * ways of renaming, the price on its button and the place of its hint. A test opens the window
 * with a context that sets the way of renaming, feeds text through the game's input and calls the
 * window's handlers. Most use a mediator that merely records names; the price test uses the real
 * one, so that balances and the profile change.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Profile;
using Orvane.Game.Windows;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tests.Profile;

public sealed class NicknameWindowTests
{
    [Theory]
    [InlineData('a', true)]
    [InlineData('Ж', true)]
    [InlineData('7', true)]
    [InlineData('-', true)]
    [InlineData('.', true)]
    [InlineData('_', true)]
    [InlineData(' ', false)]
    [InlineData('\t', false)]
    [InlineData('!', false)]
    [InlineData('@', false)]
    public void Only_letters_digits_and_three_marks_can_be_typed(char typed, bool kept)
    {
        using var game = TestGame.New();
        var window = Open(game, ProfileChangeNameContext.Change(null));

        // ValidateNickname returns the typed character when it is kept, so any other result counts
        // as refused. Letters outside the Latin alphabet pass too.
        Assert.Equal(kept, window.ValidateNickname("", 0, typed) == typed);
    }

    [Fact]
    public void A_first_name_is_refused_when_short_and_kept_by_the_opener_once_long_enough()
    {
        using var game = TestGame.New();
        var mediator = new Names();
        var window = Open(game, ProfileChangeNameContext.FirstFreeOpen(mediator));
        Assert.True(window.IsButtonCloseHide.Value);

        Type(game, window, "Ma");
        Assert.False(window.IsAvailable.Value);
        // Called directly although IsAvailable is false: the handler itself has to refuse the
        // two-letter name.
        window.OnFreeNameChange();
        Assert.Empty(mediator.Free);

        Type(game, window, "Marlo");
        Assert.True(window.IsAvailable.Value);
        window.OnFreeNameChange();
        game.Host.Step(30);
        Assert.Equal(["Marlo"], mediator.Free);
        // An accepted name also closes the window.
        Assert.Null(game.Window<UIFromConfWindow<UIProfileChangeName>>());
    }

    [Fact]
    public void A_first_rename_is_typed_twice_and_only_the_identical_name_goes_through()
    {
        using var game = TestGame.New();
        var mediator = new Names();
        var first = Open(game, ProfileChangeNameContext.FirstFreeChange(mediator));
        Type(game, first, "Marlo");
        first.OnFreeNameChange();
        game.Host.Step(60);
        Assert.Empty(mediator.Free);

        // The first name was not sent on but opened a second window that carries it as the
        // confirmation. The first window may still be alive, so it is left out by reference.
        var again = game.Live<UIProfileChangeName>().Single(w => !w.IsDestroyed && w != first);
        Assert.Equal("Marlo", again.Context.NicknameConfirmation);
        // Differs from the first entry in case alone, which is enough to be refused.
        Type(game, again, "marlo");
        again.OnFreeNameChange();
        Assert.Empty(mediator.Free);
        Type(game, again, "Marlo");
        again.OnFreeNameChange();
        Assert.Equal(["Marlo"], mediator.Free);
    }

    [Fact]
    public void A_paid_rename_needs_the_price_and_the_own_page_opens_after_the_first_name()
    {
        using var game = TestGame.New();
        var mediator = new Names();
        var window = Open(game, ProfileChangeNameContext.Change(mediator));
        Type(game, window, "Marlo");
        // Sixty gems cover the price of 50.
        game.Give("@item/stocks/gem", 60);
        window.OnPaidNameChange();
        Assert.Equal(["Marlo"], mediator.Paid);
        // The rename window has to be gone first, or the Single below would find two.
        game.Host.RunUntil(() => !game.Live<UIProfileChangeName>().Any(w => !w.IsDestroyed), 300);

        // The player has no name yet: the portrait asks for one, and the page follows whatever the answer.
        game.Host.Run(UIWindowExtensions.ShowPlayerProfileWindowAsync(game.Factory), 300);
        var ask = game.Live<UIProfileChangeName>().Single(w => !w.IsDestroyed);
        Assert.True(ask.Context.IsFirstOpen);
        // Leaves without giving a name. The recording mediator never touched the profile, so it is
        // still unnamed here.
        game.Window<UIFromConfWindow<UIProfileChangeName>>()!.OnHardwareBackButton();
        game.Host.RunUntil(() => game.Live<UIProfileScreen>().Any(s => !s.IsDestroyed), 300);
        var page = game.Live<UIProfileScreen>().Single();
        Assert.True(page.IsYours.Value);
        Assert.Same(game.Factory.Get<IProfileManager>().MyProfile, page.PlayerProfile.Value);
    }

    // The rename's price shows as it would be paid and the rename takes exactly that: the gems first, the sea glass
    // paired with them for the rest; short of both, the window says so, and nothing is taken nor renamed.
    [Theory]
    [InlineData(60, 0, false, "50", "", "common/icons/gem", 10, 0)]
    [InlineData(20, 40, true, "20", "30", "common/icons/gem", 0, 10)]
    [InlineData(0, 50, false, "50", "", "common/icons/sea_glass", 0, 0)]
    [InlineData(20, 20, false, "50", "", "common/icons/gem", 20, 20)]
    public void A_rename_shows_the_gems_and_sea_glass_it_takes(
        long gems,
        long glass,
        bool split,
        string first,
        string second,
        string icon,
        long gemsAfter,
        long glassAfter
    )
    {
        using var game = TestGame.New();
        // Give adds to the balance, so the difference brings it to exactly the wanted amount,
        // whatever the player started with.
        game.Give(Gems, gems - game.Amount(Gems));
        game.Give(SeaGlass, glass - game.Amount(SeaGlass));
        var profiles = game.Factory.Get<IProfileManager>();
        var mediator = new UIProfileChangeNameMediator(
            new UIPlayerProfileState(profiles.MyProfile),
            game.Factory.Get<Orvane.Schema.ConfChangeNickname>(),
            game.Factory.Get<Orvane.Game.Economy.IEconomics>(),
            game.Factory.Get<Orvane.Game.Analytics.Analytic>(),
            game.Factory,
            new PlayerNicknameService(
                profiles,
                game.Factory.Get<Orvane.Game.Counters.Limits>(),
                game.Factory.Get<ITimeProvider>()
            )
        );
        var window = Open(game, ProfileChangeNameContext.Change(mediator));
        // With a price of 50, 20 gems and 40 sea glass split into 20 and 30 and leave 10 glass; 20
        // and 20 make 40, too little, so the button shows the whole 50 in gems.
        var buy = window.Node.FindDeep("Buy")!;

        Orvane.Game.Tests.UIComponents.PriceRows.AssertShows(buy, split, first, second, icon);
        // Every part stays on the button, clear of its word.
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(buy, border: 4));

        Type(game, window, "Marlo");
        window.OnPaidNameChange();
        Assert.Equal((gemsAfter, glassAfter), (game.Amount(Gems), game.Amount(SeaGlass)));
        // Unchanged balances mark the case that is short of both, as every paid case takes
        // something. The name must have changed in exactly the other cases.
        var short_ = (gemsAfter, glassAfter) == (gems, glass);
        Assert.Equal(!short_, profiles.MyProfile.Name.Value == "Marlo");
        if (short_)
        {
            game.Host.Step(10);
            Assert.Contains(window.Node.GetComponentsInChildren<Text>(), t =>
                t.Value == "Not enough gems or sea glass for a rename" && t.Node.ActiveInHierarchy
            );
        }
    }

    private const string Gems = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    // A refused name is explained in the gap under the field: from its pop to its end the message covers neither the
    // question nor the field, and stays on the sheet.
    [Fact]
    public void The_hint_for_a_refused_name_covers_neither_the_question_nor_the_field()
    {
        using var game = TestGame.New();
        var window = Open(game, ProfileChangeNameContext.FirstFreeOpen(new Names()));
        Type(game, window, "Ma");
        var sheet = window.Node.Find("Sheet")!;
        game.Host.Step(60);
        game.TapNode(sheet.Find("Continue")!);
        var spot = window._messageContainer!;
        // World rectangles let nodes with different parents be compared.
        Rect Of(Node node) => node.GetComponent<RectTransform>()!.WorldRect;
        var seen = 0;
        for (var frame = 0; frame < 80; frame++)
        {
            game.Host.Step();
            // No hint is up in this frame, before its pop or after its end.
            if (UIStandaloneFText.At(spot) is not { } hint)
                continue;
            seen++;
            var pill = Of(hint.Node.Find("Body")!);
            // Rectangles that merely touch have no width or no height in common and pass.
            foreach (var other in new[] { "Question", "Input" })
                Assert.False(
                    pill.Intersect(Of(sheet.Find(other)!)) is { Width: > 0, Height: > 0 },
                    $"the hint covers the {other} at frame {frame}"
                );
            // Both extreme corners inside the sheet mean the whole hint is inside.
            Assert.True(Of(sheet).Contains(pill.Min) && Of(sheet).Contains(pill.Max), "the hint leaves the sheet");
        }
        // If the hint failed to appear, the loop would check nothing and pass; this count prevents
        // that.
        Assert.True(seen > 30, $"the hint showed for {seen} frames");
        Assert.NotNull(game.Window<UIFromConfWindow<UIProfileChangeName>>());
    }

    private static UIProfileChangeName Open(TestGame game, ProfileChangeNameContext context)
    {
        game.Host.Run(UIWindowExtensions.ShowChangeNicknameWindowAsync(game.Factory, context), 300);
        game.Host.Step(5);
        // Live can still list destroyed windows, so they are skipped.
        return game.Live<UIProfileChangeName>().Last(w => !w.IsDestroyed);
    }

    /// <summary>
    /// Clears the field first, so that "Marlo" is not added to an earlier "Ma". The text goes to
    /// the game's input and not to the window, so the field must have the focus before it is fed.
    /// </summary>
    private static void Type(TestGame game, UIProfileChangeName window, string text)
    {
        window._inputField!.Value = "";
        window._inputField.Focus();
        game.Host.World.Input.FeedText(text);
        game.Host.Step(2);
    }

    /// <summary>
    /// Records the names by the way they arrived and does nothing else: no price is taken and no
    /// profile changes.
    /// </summary>
    private sealed class Names : IProfileChangeNameMediator
    {
        public List<string> Free { get; } = [];
        public List<string> Paid { get; } = [];

        public void FreeNameChange(string nickname) => Free.Add(nickname);

        public void PaidNameChange(string nickname) => Paid.Add(nickname);
    }
}
