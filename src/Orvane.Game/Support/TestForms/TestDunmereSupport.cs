using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts.TestForms;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Support;

namespace Orvane.Game.Support.TestForms;

/// <summary>
/// The test form of the publisher platform's support widget for a developer run on the desktop: a page is the test
/// support sheet over the local server's support desk, where the player reads the team's answers and writes a new
/// ticket, and the unread count is the desk's. The player is named by the public id the page's details carry.
/// </summary>
public sealed class TestDunmereSupport(IFactory factory, TestAccountServer server) : TOLVDunmereSupport
{
    public const string Domain = "tirra.support.test";
    public const int UnreachableCode = 1;

    public override void Show(WidgetConfig? config, Action<TOLVError?>? handler) =>
        ShowAsync(config ?? new WidgetConfig(), handler).Forget();

    public override void CheckTickets(Action<int, TOLVError?>? handler) => CheckAsync(handler).Forget();

    /// <summary>The player a page is for: the public id in its details, or "unknown" where it names none.</summary>
    public static string PlayerOf(WidgetConfig config)
    {
        try
        {
            using var details = JsonDocument.Parse(config.ExtraParameters ?? "{}");
            return details.RootElement.TryGetProperty("publicId", out var id) && id.GetString() is { Length: > 0 } text
                ? text
                : "unknown";
        }
        catch (JsonException)
        {
            return "unknown";
        }
    }

    private async Task ShowAsync(WidgetConfig config, Action<TOLVError?>? handler)
    {
        var page = new TestSupportPage(server, PlayerOf(config), config.Page ?? WidgetPage.Home);
        // A desk that does not answer shows no page, so that support falls back to its web page as on a phone.
        var error = await page.Load();
        if (error is null && !await UITestSupportSheet.ShowAsync(factory, page))
            error = "The test support sheet could not open";
        if (handler is not null)
            TOLVDoOnMainThread.Instance.Execute(() =>
                handler(error is null ? null : new TOLVError(UnreachableCode, error, Domain))
            );
    }

    private async Task CheckAsync(Action<int, TOLVError?>? handler)
    {
        var (unread, error) = await server.Unread(CurrentPlayer(), CancellationToken.None);
        if (handler is not null)
            TOLVDoOnMainThread.Instance.Execute(() =>
                handler(unread, error is null ? null : new TOLVError(UnreachableCode, error, Domain))
            );
    }

    private string CurrentPlayer() =>
        factory.Find<Orvane.Game.Analytics.IAnalyticsPlayerProfile>()?.PublicID is { Length: > 0 } id ? id : "unknown";
}

/// <summary>One open page of the test support sheet: the player's tickets, and the ticket they write.</summary>
public sealed class TestSupportPage(
    TestAccountServer server,
    string player,
    WidgetPage page,
    List<TestAccountServer.Ticket>? tickets = null
)
{
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Player { get; } = player;

    public WidgetPage Page { get; } = page;

    public List<TestAccountServer.Ticket> Tickets { get; private set; } = tickets ?? [];

    public Task Closed => _closed.Task;

    /// <summary>Fetches the tickets (which marks their answers read); the reason when the desk did not answer.</summary>
    public async Task<string?> Load()
    {
        var (tickets, error) = await server.Tickets(Player, CancellationToken.None);
        if (tickets is not null)
            Tickets = tickets;
        return tickets is null ? error ?? "The support desk did not answer" : null;
    }

    /// <summary>Files a ticket and lists it; the reason when the desk refused it.</summary>
    public async Task<string?> Send(string text)
    {
        var (ticket, error) = await server.File(Player, text, CancellationToken.None);
        if (ticket is null)
            return error ?? "The support desk did not take the ticket";
        Tickets.Insert(0, ticket);
        return null;
    }

    public void Close() => _closed.TrySetResult();
}
