using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Animators;

namespace Orvane.UIKit.Widgets.Texts;

/// <summary>
/// Makes the links in its text clickable: a pressed link is tinted in the click colour, and the link under the
/// pointer when it is released is opened as a web address. Where no browser can be asked to open it, a short message
/// over the text says so and gives the address, for the player to open elsewhere.
/// </summary>
[Requires(typeof(Text))]
public sealed class RichTextLink : Component, IPointerDownHandler, IPointerUpHandler
{
    public Color ClickColor = new(1, 0, 0, 1);

    /// <summary>The message shown when no browser opened the link; {0} is the link's address.</summary>
    public string NoBrowserText = "No web browser here to open it.\nYou will find the page at\n{0}";

    /// <summary>How long that message stays, in seconds, and how wide its pill is.</summary>
    public float NoBrowserSeconds = 5;

    public int NoBrowserWidth = 820;

    [NotCopied]
    private Text? text;

    [NotCopied]
    private string? _untinted;

    protected override void OnCreated() => text = Node.GetComponent<Text>();

    public void OnPointerDown(PointerEvent e)
    {
        if (text is null || text.LinkAt(e.WorldPosition) is not { } link)
            return;
        // A second press keeps the text from before the first.
        _untinted ??= text.Value;
        text.Value = Tinted(_untinted, link, ClickColor);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (text is null)
            return;
        if (_untinted is not null)
            text.Value = _untinted;
        _untinted = null;
        if (text.LinkAt(e.WorldPosition) is not { } link)
            return;
        if (!SafeLinks.IsWebAddress(link))
        {
            Log.Warn($"[{nameof(RichTextLink)}] not a web address, not opened: {link}");
            return;
        }
        if (World?.Urls.Open(link) is not true)
            Node.ShowInfoFText(
                string.Format(NoBrowserText, link),
                NoBrowserSeconds,
                popupWidth: NoBrowserWidth,
                rewriteOld: true
            );
    }

    /// <summary>The markup with every run of the link coloured.</summary>
    public static string Tinted(string markup, string link, Color colour)
    {
        var open = $"<link={link}>";
        var hex = colour.ToHex();
        return markup
            .Replace(open, open + $"<color={hex}>", StringComparison.Ordinal)
            .Replace("</link>", "</color></link>", StringComparison.Ordinal);
    }
}
