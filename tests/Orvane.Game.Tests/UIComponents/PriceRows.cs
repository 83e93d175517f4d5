using Orvane.Engine;

namespace Orvane.Game.Tests.UIComponents;

/// <summary>Reads a price drawn from the shared price row: whole in one item, or split into gems and sea glass.</summary>
public static class PriceRows
{
    /// <summary>
    /// Asserts that under <paramref name="holder"/> only the row for <paramref name="split"/> shows, with
    /// <paramref name="first"/> (and <paramref name="second"/> when split, else empty) and the icon named.
    /// </summary>
    public static void AssertShows(Node holder, bool split, string first, string second, string icon)
    {
        var row = holder.FindDeep(split ? "PaysSplit" : "PaysWhole")!;
        Assert.True(row.ActiveInHierarchy);
        Assert.False(holder.FindDeep(split ? "PaysWhole" : "PaysSplit")!.ActiveInHierarchy);
        string Shown(string name) => row.FindDeep(name)!.GetComponent<Text>()!.Value;
        Assert.Equal((first, second), (Shown(split ? "PartFirstText" : "Price"), split ? Shown("PartSecondText") : ""));
        // A whole price's icon is "Gem" on some buttons, the row's own "CostIcon" on others.
        var shownIcon = (split ? null : row.FindDeep("Gem")) ?? row.FindDeep("CostIcon")!;
        Assert.EndsWith(icon, shownIcon.GetComponent<Image>()!.Sprite!.Path);
    }
}
