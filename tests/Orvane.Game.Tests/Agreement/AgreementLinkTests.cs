using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Agreement;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tests.Agreement;

public sealed class AgreementLinkTests
{
    // The test host has no browser, as a desktop without one: a tap on the terms says so and gives the address, and
    // the log, with nothing wrong, stays quiet about it.
    [Fact]
    public void A_tapped_link_with_no_browser_to_open_it_says_so_with_its_address()
    {
        using var game = TestGame.New();
        game.CloseWindows();
        AgreementWindow.Open(game.Factory, game.Factory.Get<AgreementManager>()).Forget();
        game.Host.RunUntil(() => game.Window<AgreementWindow>() is not null, 120);
        game.Host.Step(60);
        var window = game.Window<AgreementWindow>()!;
        var description = window.Visuals!.FindDeep("Description")!;
        var text = description.GetComponent<Text>()!;
        Assert.Null(UIStandaloneFText.At(description));

        var (point, link) = FindLink(text, "terms");
        var problems = new List<string>();
        void Heard(LogLevel level, string message, Exception? _)
        {
            if (message.Contains(link, StringComparison.Ordinal))
                lock (problems)
                    problems.Add(message);
        }
        EngineLog.Problems += Heard;
        try
        {
            game.Host.Tap(game.Host.World.Camera.WorldToScreen(point));
            game.Host.Step(10);
        }
        finally
        {
            EngineLog.Problems -= Heard;
        }
        Assert.Empty(problems);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(link));
        var popup = UIStandaloneFText.At(description);
        Assert.Equal("No web browser here to open it.\nYou will find the page at\n" + link, popup?.Message);
        // Drawn over the window it speaks for, which stands on the system's layer above every screen.
        Assert.Equal("UI System", popup!.Node.GetComponent<Canvas>()!.SortingLayer);
        Assert.StartsWith("https://", link);
        // Both lines keep about the label's full size (the address's width may take a point off): the pill grows
        // for the second line rather than squeezing the two into the height of one.
        var label = popup.Node.Find("Body/Label")!.GetComponent<Text>()!;
        _ = label.Glyphs;
        Assert.InRange(label.RenderedSize, label.AutoSizeMax - 1, label.AutoSizeMax);
        // The window stays: the player can still read on and accept.
        Assert.True(window.HasVisuals());
    }

    // A point over the first glyph of the link whose address holds the word, found by walking the text's rectangle.
    private static (Vector3 Point, string Link) FindLink(Text text, string word)
    {
        var rect = text.Node.GetComponent<RectTransform>()!.Rect;
        for (var y = rect.Max.Y; y >= rect.Min.Y; y -= 4)
        for (var x = rect.Min.X; x <= rect.Max.X; x += 4)
        {
            var world = text.Node.TransformPoint(new Vector3(x, y, 0));
            if (text.LinkAt(new Vector2(world.X, world.Y)) is { } link && link.Contains(word))
                return (world, link);
        }
        throw new Xunit.Sdk.XunitException("no link to the " + word + " in: " + text.Value);
    }
}
