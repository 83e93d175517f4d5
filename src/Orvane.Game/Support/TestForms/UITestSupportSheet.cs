using System.Text;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Support.TestForms;

/// <summary>
/// The sheet of a developer run's test support widget, marked as a test: the player's latest tickets with the
/// support team's answers, a field to write a new one and send it to the local server's desk, and close.
/// </summary>
public sealed class UITestSupportSheet : UITestSheet<UITestSupportSheet>
{
    public const string WindowPath = "@windows/test_support";

    /// <summary>How many of the latest tickets the sheet lists.</summary>
    public const int Shown = 3;

    [Inject, NotCopied]
    private ConfUITestSupportLocalization _texts = null!;

    [Inject, NotCopied]
    private TestSupportPage _page = null!;

    /// <summary>The field the new ticket is written in.</summary>
    public InputField? _inputField;

    [NotCopied]
    private bool _sending;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextTickets { get; } = new();

    /// <summary>When the latest ticket was written, which the sheet counts as a time ago; shown only with a ticket.</summary>
    public Property<DateTime> LatestTicketTime { get; } = new();
    public Property<bool> HasTickets { get; } = new();
    public Property<string> TextNote { get; } = new();
    public Property<string> TextPlaceholder { get; } = new();
    public Property<string> TextSend { get; } = new();
    public Property<string> TextClose { get; } = new();

    protected override string TestMark => _texts.test_mark;

    protected override void OnClosed(UIWindowBase self) => _page.Close();

    protected override void ShowTexts()
    {
        TextTitle.Value =
            _page.Page.Path == WidgetPage.TicketsList.Path ? _texts.tickets_title
            : _page.Page.Path == WidgetPage.Feedback.Path ? _texts.feedback_title
            : _texts.home_title;
        TextNote.Value = _texts.note;
        TextPlaceholder.Value = _texts.placeholder;
        TextSend.Value = _texts.send;
        TextClose.Value = _texts.close;
        ShowTickets();
    }

    /// <summary>The latest tickets, each with the team's answer or the note that it waits for one.</summary>
    public void ShowTickets()
    {
        HasTickets.Value = _page.Tickets.Count > 0;
        if (_page.Tickets.Count == 0)
        {
            TextTickets.Value = _texts.empty;
            return;
        }
        // The desk keeps the latest first, stamped in seconds of its own clock in UTC.
        LatestTicketTime.Value = DateTimeOffset.FromUnixTimeSeconds(_page.Tickets[0].created_at).UtcDateTime;
        var text = new StringBuilder();
        foreach (var ticket in _page.Tickets.Take(Shown))
        {
            if (text.Length > 0)
                text.Append("\n\n");
            text.Append("- ").Append(Shorten(ticket.text)).Append('\n');
            text.Append(
                ticket.answer.Length > 0 ? _texts.answer_prefix + " " + Shorten(ticket.answer) : _texts.waiting
            );
        }
        TextTickets.Value = text.ToString();
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    [BindableMethod]
    public void OnSend() => SendAsync().Forget();

    [BindableMethod]
    public void OnClose() => CloseSheet();

    /// <summary>
    /// Files what the field holds; an empty field sends nothing and asks for the text first, and a refusal is said on
    /// the sheet.
    /// </summary>
    public async Task SendAsync()
    {
        if (_sending)
            return;
        var text = _inputField?.Value.Trim() ?? "";
        if (text.Length == 0)
        {
            TextNote.Value = _texts.write_first;
            return;
        }
        _sending = true;
        try
        {
            var error = await _page.Send(text);
            if (error is not null)
            {
                TextNote.Value = _texts.unreachable;
                return;
            }
            if (_inputField is not null)
                _inputField.Value = "";
            TextNote.Value = _texts.note;
            ShowTickets();
        }
        finally
        {
            _sending = false;
        }
    }

    /// <summary>Shows the page and waits until the player closes it; false when the sheet could not open.</summary>
    public static async Task<bool> ShowAsync(IFactory factory, TestSupportPage page)
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath) is not { } conf)
            return false;
        if (await UIFromConfWindow<UITestSupportSheet>.OpenAsync(factory, conf, [page]) is null)
            return false;
        await page.Closed;
        return true;
    }
}
