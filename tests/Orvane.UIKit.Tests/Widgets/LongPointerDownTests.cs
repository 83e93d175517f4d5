/*
 * Drives a button with a held pointer and counts the reports of its one-second long press. Each
 * case presses, plays its slides, waits past the hold time and releases, so a count of 0 means
 * that the slide ended the hold.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Tests.Widgets;

/// <summary>A line held for a second copies it, as the settings' version line does; a slide across it copies nothing.</summary>
public sealed class LongPointerDownTests : WorldTest
{
    [Theory]
    [InlineData("", 1)]
    [InlineData("3", 1)]
    [InlineData("12", 0)]
    [InlineData("12 0", 0)]
    public void A_hold_reports_once_and_a_slide_past_the_drag_threshold_reports_nothing(string slides, int expected)
    {
        var screen = Live("Screen");
        screen.AddComponent<Canvas>();
        var line = new Node("Line", screen);
        line.AddComponent<Image>().Rect.SizeDelta = new Vector2(600, 60);
        var button = line.AddComponent<Button>();
        var held = 0;
        using var subscription = button.DoOnLongPointerDown(_ => held++, 1f);
        var at = new Vector2(540, 960);
        Host.Step();

        Host.PointerDown(at);
        Host.Step();
        foreach (var dx in slides.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(float.Parse))
        {
            // Each offset is measured from the press point, not from the last move. So "12 0"
            // slides out and returns to the start, and the hold must still stay cancelled.
            Host.PointerMove(at + new Vector2(dx, 0));
            Host.StepSeconds(0.1);
        }
        Host.StepSeconds(1.5);
        Host.PointerUp(at);
        Host.Step();

        Assert.Equal(expected, held);
    }
}
