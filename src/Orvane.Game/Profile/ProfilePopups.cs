using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Profile;

/// <summary>The short floating messages of the profile windows, over the window's message spot.</summary>
internal static class ProfilePopups
{
    /// <summary>A message that pops up on the message spot itself and rises only its own little way from there.</summary>
    public static void ShowOnSpot(Node? messageContainer, string text) =>
        messageContainer?.ShowInfoFText(text, 1.2f, -1, Vector3.Zero);

    public static void Show(Node? messageContainer, string text, Vector3 offset)
    {
        if (messageContainer is null)
            return;
        if (offset.LengthSquared() < 1e-10f)
            offset = new Vector3(0, 1, 0);
        messageContainer.ShowInfoFText(
            text,
            1.2f,
            -1,
            offset,
            false,
            -1,
            UIStandaloneFTextExtensions.DefaultPrefab,
            false,
            -1
        );
    }
}
