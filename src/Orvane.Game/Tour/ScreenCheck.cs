using System.Text.RegularExpressions;
using Orvane.Engine;

namespace Orvane.Game.Tour;

/// <summary>
/// Reads what a screen shows for the faults a player would notice without pressing anything: a text that is still a
/// key or an unfilled placeholder, a single-line text wider than its box, and a live button that nothing listens to.
/// </summary>
public static partial class ScreenCheck
{
    /// <summary>The faults under the root, each named by the node's path.</summary>
    public static IEnumerable<string> Faults(Node root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (!text.IsActiveAndEnabled || !text.Node.ActiveInHierarchy)
                continue;
            var shown = text.PlainText.Trim();
            if (IsRawKey(shown))
                yield return $"{PathOf(text.Node)} shows the raw key \"{shown}\"";
            else if (!text.Wrap && shown.Length > 0 && text.RenderedWidth > Room(text) + 2)
                yield return $"{PathOf(text.Node)} spills out of its box: \"{shown}\"";
        }
        foreach (var button in root.GetComponentsInChildren<Button>())
            if (button.IsInteractable && button.Node.ActiveInHierarchy && !button.IsWired && !HasOtherClick(button))
                yield return $"{PathOf(button.Node)} is a button that does nothing";
    }

    /// <summary>A key such as "quest.title" or "shell_3", a record name, or a "{0}" nobody filled in.</summary>
    public static bool IsRawKey(string shown) =>
        shown.Length > 0 && (KeyShape().IsMatch(shown) || shown.StartsWith('@') || Placeholder().IsMatch(shown));

    // A label may run past its own box onto the shape it is written on, but not past that.
    private static float Room(Text text) =>
        Math.Max(text.Rect.Rect.Width, text.Node.Parent?.GetComponent<RectTransform>()?.Rect.Width ?? 0);

    // Another component of the node may take the click itself, as a list cell or a board item does.
    private static bool HasOtherClick(Button button) =>
        button.Node.Components.Any(c => c is IPointerClickHandler && c is not Button);

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
            names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*([._][A-Za-z0-9]+)+$")]
    private static partial Regex KeyShape();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
