/*
 * Plays support from end to end: a whole game talks to the dev server, while the test also acts as
 * the support team by reading and answering tickets directly on the server. RunReal keeps the game
 * running until a condition holds or its time is up, so each exchange is awaited and then
 * asserted. Unread answers are looked for when the game regains focus, when the settings open and
 * at a steady pace in the background, and the tests tell these triggers apart. The outage test
 * also replaces Server with a second host on the same port and database.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Support;
using Orvane.Game.Support.TestForms;
using Orvane.Game.Tests.Server;
using Orvane.Rpc;

namespace Orvane.Game.Tests.Support;

/// <summary>Support from the settings window through the support widget's test form, over the dev server's desk.</summary>
[Collection("dev server")]
public sealed class TestFormSupportTests() : TestFormServerTests("tirra-support-form-")
{
    /// <summary>
    /// A live sheet may be inactive or still lack its model; such a sheet counts as closed, so null
    /// here means that the player sees none.
    /// </summary>
    private static UITestSupportSheet? Sheet(TestGame game) =>
        game.Live<UITestSupportSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model is not null);

    /// <summary>
    /// Uses the settings window if it is already open, so a test can come back to support without
    /// reopening it.
    /// </summary>
    private static UITestSupportSheet OpenFromSettings(TestGame game)
    {
        if (game.Window<SettingsWindow>() is null)
        {
            SettingsWindow.OpenAsync(game.Factory);
            Assert.True(game.RunReal(() => game.Window<SettingsWindow>() is not null, 10));
            // The steps give the window time to settle before the tap.
            game.Host.Step(30);
        }
        game.TapNode(game.Window<SettingsWindow>()!.Visuals!, "Support");
        Assert.True(game.RunReal(() => Sheet(game) is not null, 20), string.Join("; ", game.Errors));
        game.Host.Step(30);
        var sheet = Sheet(game)!;
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        return sheet;
    }

    /// <summary>
    /// A wrong path or a missing text gives null, which fails the caller's comparison instead of
    /// throwing here.
    /// </summary>
    private static string? Label(UITestSupportSheet sheet, string path) =>
        sheet.Node.Find(path)?.GetComponent<Orvane.Engine.Text>()?.Value;

    [Fact]
    public void A_ticket_written_in_the_support_sheet_reaches_the_desk_and_its_answer_is_counted_then_read()
    {
        using var game = TestGame.New();
        // Startup has to be over before the player's public id is read, since the desk files its
        // tickets under that id.
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var player = game.Factory.Get<IAnalyticsPlayerProfile>().PublicID;
        Assert.False(string.IsNullOrEmpty(player));

        var sheet = OpenFromSettings(game);
        Assert.Equal(
            ("Test support", true),
            (sheet.Model!.TextTitle.Value, sheet.Model.TextTickets.Value.StartsWith("No tickets"))
        );
        // There is no ticket yet, so the line with the latest ticket's age is hidden.
        Assert.False(sheet.Node.Find("Sheet/Tickets/Written")!.ActiveSelf);
        // An empty or blank field sends nothing and says what is missing.
        foreach (var blank in new[] { "", "   " })
        {
            // The field is set directly and only the button is tapped; the message must reach both
            // the model and the label on screen.
            sheet._inputField!.Value = blank;
            game.TapNode(sheet.Node, "Sheet/Buttons/Send");
            game.Host.Step(5);
            Assert.Equal("Write what went wrong first, then press Send.", sheet.Model.TextNote.Value);
            Assert.Equal("Write what went wrong first, then press Send.", Label(sheet, "Sheet/Note"));
        }
        // Checked after both blank attempts, so neither has left a ticket on the desk.
        Assert.Empty(Server.Accounts.AllTickets());
        sheet._inputField!.Value = "The lighthouse vanished from my harbour";
        game.TapNode(sheet.Node, "Sheet/Buttons/Send");
        Assert.True(game.RunReal(() => Server.Accounts.AllTickets().Count == 1, 10));
        var ticket = Assert.Single(Server.Accounts.AllTickets());
        Assert.Equal((player, "The lighthouse vanished from my harbour"), (ticket.Player, ticket.Text));
        Assert.True(game.RunReal(() => sheet.Model.TextTickets.Value.Contains("Waiting for an answer"), 5));
        // Under the list the latest ticket's age counts on while the sheet stays open.
        var written = sheet.Node.Find("Sheet/Tickets/Written")!;
        Assert.True(written.ActiveSelf);
        Assert.Equal("Latest ticket written: just now", Label(sheet, "Sheet/Tickets/Written"));
        // The view is given a clock 2 h 5 min ahead instead of real waiting. The ticket is seconds
        // old, so after one step its age reads 2h 5m.
        written.GetComponent<Orvane.UIKit.Views.Texts.DateTimeView>()!.UtcNow = () =>
            DateTime.UtcNow.AddHours(2).AddMinutes(5);
        game.Host.Step();
        Assert.Equal("Latest ticket written: 2h 5m ago", Label(sheet, "Sheet/Tickets/Written"));
        // The note no longer shows the warning about a blank message: a sent ticket has brought
        // back the general text.
        Assert.StartsWith("A test support desk", sheet.Model.TextNote.Value);
        game.TapNode(sheet.Node, "Sheet/Buttons/Close");
        Assert.True(game.RunReal(() => Sheet(game) is null, 5));

        // The team answers while the player is in another window: coming back to the game with the settings open
        // looks for answers, the badge shows the unread one, and the next visit lists the answer.
        Assert.True(Server.Accounts.Answer(ticket.Id, "Found it behind the pier"));
        var support = game.Factory.Get<ITechSupport>();
        // Focus is taken away first, because it is the return that sets off the check.
        game.Host.World.SetFocus(false);
        game.Host.World.SetFocus(true);
        // It looks at once, well before the next of the background checks some seconds apart.
        var frames = 0;
        // The wait ends when the count is 1 or after more than 180 looks at the condition. An
        // answer found only by a later background check would thus come too late, and the
        // assertion below would fail.
        game.RunReal(() => support.NewTicketsAmount == 1 || ++frames > 180, 20);
        Assert.True(support.NewTicketsAmount == 1, string.Join("; ", game.Errors));
        Assert.True(game.Window<SettingsWindow>()!.Visuals!.FindDeep("Badge")!.ActiveSelf);

        sheet = OpenFromSettings(game);
        // The title was "Test support" on the first visit; with an unread answer the sheet opens
        // as the player's own tickets.
        Assert.Equal("Your tickets", sheet.Model!.TextTitle.Value);
        Assert.Contains("Support: Found it behind the pier", sheet.Model.TextTickets.Value);
        game.TapNode(sheet.Node, "Sheet/Buttons/Close");
        // The count is awaited after the sheet closes, and the desk must agree that nothing is
        // left unread for this player.
        Assert.True(game.RunReal(() => support.NewTicketsAmount == 0, 5));
        Assert.Equal(0, Server.Accounts.Unread(player));

        // A second answer comes while the settings are shut: opening them looks for it at once.
        game.Window<SettingsWindow>()!.Close();
        // The window must be gone first, otherwise the next call would not be a fresh opening and
        // would prove nothing about the check made then.
        Assert.True(game.RunReal(() => game.Window<SettingsWindow>() is null, 5));
        Assert.True(Server.Accounts.Answer(ticket.Id, "And the fog hid it"));
        SettingsWindow.OpenAsync(game.Factory);
        // The counter starts again so that this wait gets its full allowance of looks.
        frames = 0;
        game.RunReal(() => support.NewTicketsAmount == 1 || ++frames > 180, 20);
        Assert.True(support.NewTicketsAmount == 1, string.Join("; ", game.Errors));
    }

    [Fact]
    public void A_desk_that_does_not_answer_shows_no_sheet_and_support_falls_back_to_its_page()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var shown = new List<string?>();
        // Built by hand with a token the desk does not accept, so the refusal can be seen without
        // going through the settings window.
        var support = new TestDunmereSupport(
            game.Factory,
            new Orvane.Game.Accounts.TestForms.TestAccountServer(Server.Gateway, "not-the-token")
        );
        // A visit without an error would add null to the list, so the text found below also proves
        // that the call ended in an error, and the single entry that it was reported once.
        support.Show(null, error => shown.Add(error?.Description));
        Assert.True(game.RunReal(() => shown.Count == 1, 10));
        Assert.Contains("SERVER_DEVELOPER_TOKEN", shown[0]);
        Assert.Null(Sheet(game));
    }

    // The desk goes down while the game runs and comes back: the unread checks go on at their pace throughout, and
    // the log tells the outage once and its end once, not at every check.
    [Fact]
    public async Task A_desk_that_goes_down_is_logged_once_and_its_return_once()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var player = game.Factory.Get<IAnalyticsPlayerProfile>().PublicID;
        var support = game.Factory.Get<ITechSupport>();
        // Noted before the server stops, so the second host can listen where the running game
        // already looks for it.
        var port = new Uri(Server.Address).Port;
        // Stopping runs on another thread while RunReal keeps the game going, so the game lives
        // through the outage instead of standing still.
        var stopped = Task.Run(() => Server.DisposeAsync().AsTask());
        Assert.True(game.RunReal(() => stopped.IsCompleted, 60));
        // Counts the log lines that hold the text, leaving out those of the polling loop, which
        // reports its errors under its own name and would inflate the count.
        int Told(string text) =>
            game.Lines.Count(e => e.Contains(text) && !e.Contains("CheckForNewTicketsInBackground"));
        Assert.True(
            game.RunReal(() => Told(Orvane.Game.Accounts.TestForms.TestAccountServer.UnreadPath) > 0, 30),
            string.Join("; ", game.Errors)
        );
        // Several checks' pauses pass while the desk stays down.
        game.RunReal(() => false, 10);
        Assert.Equal(1, Told("did not answer " + Orvane.Game.Accounts.TestForms.TestAccountServer.UnreadPath));

        // The same database and port bring the desk back with the player's data, at the address
        // the game has been trying all along.
        var restarted = Task.Run(() => DevServerHost.StartAsync(Database, port, quiet: true, clock: TestClock.Device));
        Assert.True(game.RunReal(() => restarted.IsCompleted, 60));
        // Later calls in this test must reach the new host, as the old one has been disposed of.
        Server = await restarted;
        var answered = Task.Run(async () =>
        {
            var ticket = await Server.Accounts.AddTicketAsync(player, "The tide took my boat", 0);
            return await Server.Accounts.AnswerAsync(ticket.Id, "It is back at the pier");
        });
        Assert.True(game.RunReal(() => answered.IsCompleted, 30));
        Assert.True(await answered);
        // The test neither changes focus nor opens the settings, so the answer can be found only
        // if the background checks outlived the outage.
        Assert.True(game.RunReal(() => support.NewTicketsAmount == 1, 30), string.Join("; ", game.Errors));
        // Counted again after the recovery: the outage has still been told once, however many
        // checks failed.
        Assert.Equal(1, Told("did not answer " + Orvane.Game.Accounts.TestForms.TestAccountServer.UnreadPath));
        Assert.Equal(1, Told("The local server answers again"));
    }
}
