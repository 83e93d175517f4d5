using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Texts;

/// <summary>
/// Makes the links in its text clickable: a pressed link is tinted in the click colour, and the link under the
/// pointer when it is released is opened as a web address.
/// </summary>
[Requires(typeof(Text))]
public sealed class RichTextLink : Component, IPointerDownHandler, IPointerUpHandler
{
    public Color ClickColor = new(1, 0, 0, 1);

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
        World?.Urls.Open(link);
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
