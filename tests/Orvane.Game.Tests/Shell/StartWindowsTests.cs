/*
 * Covers the windows a player can meet around the start: the terms agreement, the loading splash
 * and the identity conflict screen. Each test builds its own game and drives the real managers and
 * windows, stepping the host where a window needs frames to open or close. Agreement and loading
 * texts are compared as finished strings, while conflict screens are found by the state type of
 * their window.
 */
using Orvane.Core;
using Orvane.Game.Agreement;
using Orvane.Game.Server;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Shell.Splash;
using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Shell;

public sealed class StartWindowsTests
{
    [Fact]
    public void A_new_player_accepts_the_terms_once_and_is_not_asked_again()
    {
        using var game = TestGame.New();
        // The game comes back from its start with the terms already accepted; the restart then has
        // to find that answer and leave no agreement window open.
        Assert.True(game.Factory.Get<AgreementManager>().Accepted);
        game.Restart(toBoard: false);
        Assert.True(game.Factory.Get<AgreementManager>().Accepted);
        Assert.Empty(game.Live<AgreementViewModelHolder>());
    }

    /// <summary>
    /// A link gets a space in front only where the text has none: the first row keeps its single
    /// space and the second gains one after "and". Nothing is added behind a link, so the full stop
    /// stays attached. Text without markers just gets the outer colour.
    /// </summary>
    [Theory]
    [InlineData(
        "Read %LINK_TERMS%the terms%LINK_END%.",
        "<color=#A14E28>Read <link=\"https://tirra.game/en/terms\"><color=#5378C3><u>the terms</u></color></link>.</color>"
    )]
    [InlineData(
        "and%LINK_PRIVACY_POLICY%privacy%LINK_END%",
        "<color=#A14E28>and <link=\"https://tirra.game/en/privacy\"><color=#5378C3><u>privacy</u></color></link></color>"
    )]
    [InlineData("No links here", "<color=#A14E28>No links here</color>")]
    public void The_agreement_text_gets_its_links_and_colours(string description, string expected)
    {
        using var game = TestGame.New();
        Assert.Equal(expected, game.Factory.Get<AgreementManager>().MakeDescription(description));
    }

    [Fact]
    public void The_loading_window_shows_percentages_and_megabytes_past_two_gigabytes()
    {
        using var game = TestGame.New();
        var loading = LoadingSplashWindow.OpenSync(game.Factory);
        loading.Initialize();
        // The percentage is cut, not rounded: 0.999 shows as 99%, so 100% can't appear before the
        // work is done.
        loading.RefreshExtFileProgress(0.999f);
        Assert.Equal("99%", loading.ProgressText.Value);
        // Asking for the loading text once progress is on display leaves it hidden.
        loading.SetLoadingTextVisible(true);
        Assert.False(loading.LoadingTextVisible.Value);

        loading.SetLoadProgressText("MB", "{0} / {1}");
        // A size of 10,485,760 bytes is ten times 1,048,576, so half of it reads as 5.0 of 10.0
        // MB.
        loading.SetLoadSize(10_485_760);
        loading.RefreshLoadProgress(0.5f);
        // The expected text is formatted under the current culture too, so the decimal sign
        // matches on any machine.
        Assert.Equal($"{5.0:F1} MB / {10.0:F1} MB", loading.ProgressText.Value);
        // 3,221,225,472 bytes is past the int limit of 2,147,483,647; the L suffix makes the
        // product a long, and without it the constant would not compile.
        loading.SetLoadSize(3L * 1024 * 1024 * 1024);
        loading.RefreshLoadProgress(1f);
        Assert.Equal($"{3072.0:F1} MB / {3072.0:F1} MB", loading.ProgressText.Value);
        loading.CloseImmediately();
    }

    [Fact]
    public void A_second_identity_conflict_while_the_screen_is_up_is_not_shown_again()
    {
        using var game = TestGame.New();
        var loop = (Orvane.Game.Shell.Loops.MainGameLoopBase)game.Factory.Get<Orvane.Game.Shell.Loops.IGameLoop>();
        var ui = game.Factory.Get<UI>();
        loop.HandleIdentityConflict(new());
        game.Host.Step(30);
        // The first window is still up, so this second report must not add another.
        loop.HandleIdentityConflict(new());
        game.Host.Step(30);
        Assert.Single(ui.Windows, w => w.Wnd is UIFromConfWindow<UIConflictState>);

        // Closing the window lifts the block: after 60 frames to let it go, a new conflict opens a
        // window again.
        ui.Windows.Single(w => w.Wnd is UIFromConfWindow<UIConflictState>).Wnd.Close();
        game.Host.Step(60);
        loop.HandleIdentityConflict(new());
        game.Host.Step(30);
        Assert.Single(ui.Windows, w => w.Wnd is UIFromConfWindow<UIConflictState>);
    }

    // A build without an update page offers none; the screen closes by its button or the back key, and play goes on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_conflict_screen_offers_only_what_the_build_has_and_closes_by_its_button_or_the_back_key(bool byKey)
    {
        using var game = TestGame.New();
        var loop = (Orvane.Game.Shell.Loops.MainGameLoopBase)game.Factory.Get<Orvane.Game.Shell.Loops.IGameLoop>();
        var ui = game.Factory.Get<UI>();
        loop.HandleIdentityConflict(new());
        game.Host.Step(60);
        var root = ui.Windows.Single(w => w.Wnd is UIFromConfWindow<UIConflictState>).Wnd.Visuals!;
        // The update button is part of the window's tree in this build as well, but stays inactive
        // because there is no page to open.
        Assert.False(root.FindDeep("Update")!.ActiveInHierarchy);

        if (byKey)
            game.Host.Press(Orvane.Engine.Key.Escape);
        else
            game.TapNode(root, "Close");
        game.Host.Step(60);

        Assert.DoesNotContain(ui.Windows, w => w.Wnd is UIFromConfWindow<UIConflictState>);
        Assert.False(UIConflictState.HasUpdatePage(""));
        Assert.True(UIConflictState.HasUpdatePage("https://tirra.game/update"));
    }
}
