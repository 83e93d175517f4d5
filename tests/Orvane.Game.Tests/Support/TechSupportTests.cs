/*
 * Covers support when there is no widget, so that requests end at a web page opened through a
 * recording opener. The landing page takes the player's id and its own address from delegates and
 * keeps each caller's callback until the game regains focus; with no address it hands control back
 * at once.
 */
using Orvane.Engine;
using Orvane.Game.Support;
using Orvane.Schema;

namespace Orvane.Game.Tests.Support;

public sealed class TechSupportTests
{
    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = [];

        /// <summary>
        /// Reporting success makes the page treat the browser as opened and wait for the player's
        /// return.
        /// </summary>
        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void The_web_page_gets_the_players_id_version_and_platform_in_its_own_query_and_loses_its_port()
    {
        var page = new TechSupportLandingPage(() => "P-7", new ConfVersion { version = "1.2" });
        // The old player value is replaced rather than doubled, lang is kept, and port 8443 gives
        // way to the scheme's default. Text that is no valid address yields null.
        var url = page.BuildUrl("https://help.example.org:8443/ask?player=old&lang=en")!;
        var uri = new Uri(url);
        Assert.Equal("help.example.org", uri.Host);
        Assert.True(uri.IsDefaultPort);
        var query = System.Web.HttpUtility.ParseQueryString(uri.Query);
        Assert.Equal(("P-7", "1.2", "en"), (query["player"], query["version"], query["lang"]));
        Assert.False(string.IsNullOrEmpty(query["platform"]));
        Assert.Null(page.BuildUrl("not a url"));
    }

    [Fact]
    public void Without_a_widget_every_request_goes_to_the_page_and_both_callbacks_run_once_on_return()
    {
        var opener = new Opener();
        var page = new TechSupportLandingPage(() => "P-7", null, opener, () => "https://help.example.org/");
        using var support = new TechSupportProxy(new ConfTechSupport { enabled = true }, page, tolvSupport: null);
        support.Init();
        var closed = 0;
        support.Contact(TechSupportPlacement.SettingsWindow, () => closed++);
        support.Contact(TechSupportPlacement.FatalErrorUI, () => closed++);
        Assert.Equal(2, opener.Opened.Count);
        Assert.Equal(0, closed);

        // Losing focus runs nothing. The first return runs both stored callbacks, and the second
        // finds none left, so the count stays at 2.
        page.OnApplicationFocusChanged(false);
        Assert.Equal(0, closed);
        page.OnApplicationFocusChanged(true);
        page.OnApplicationFocusChanged(true);
        Assert.Equal(2, closed);
        Assert.Equal(0, support.NewTicketsAmount);
    }

    [Fact]
    public void With_no_page_configured_the_caller_gets_control_back_at_once()
    {
        var opener = new Opener();
        var page = new TechSupportLandingPage(() => "P-7", null, opener, () => "");
        using var support = new TechSupportProxy(null, page, tolvSupport: null);
        support.Init();
        var closed = false;
        // No browser opens, so no return of focus would follow; the callback therefore has to run
        // within this call.
        support.Contact(TechSupportPlacement.FatalErrorUI, () => closed = true);
        Assert.True(closed);
        Assert.Empty(opener.Opened);
    }
}
