using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Lobby;

namespace Orvane.Game.Tests.Windows;

/// <summary>Under the notch and home bar the developer menu lays over the window, the screens keep clear of them.</summary>
public sealed class SafeAreaTests
{
    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    // (top, bottom) cut-outs and the shares the town keeps clear: a notch of a phone's size in full, a far taller one
    // only up to a tenth of the height at the top and a twentieth at the bottom, and none with the notch off.
    [Theory]
    [InlineData(0.055f, 0.04f, 0.055f, 0.04f)]
    [InlineData(0.2f, 0.1f, 0.1f, 0.05f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_town_s_stocks_and_its_way_to_the_board_keep_clear_of_the_cut_outs(
        float top,
        float bottom,
        float keptTop,
        float keptBottom
    )
    {
        using var game = TestGame.New(1080, 2340);
        var camera = game.Host.World.Camera;
        var town = game.Window<UIMainMenuWindow>()!.Visuals!;
        var counters = town.Find("Ui/Counters")!;
        var play = town.Find("Ui/Play")!;
        var (counterTop, playBottom) = (RectOf(counters).YMax, RectOf(play).Y);

        camera.SimulatedCutouts = (top, bottom);
        game.Host.Step(3);
        var view = camera.ViewRect;
        Assert.Equal(counterTop - keptTop * view.Height, RectOf(counters).YMax, 1f);
        Assert.Equal(playBottom + keptBottom * view.Height, RectOf(play).Y, 1f);

        // The notch off puts them back.
        camera.SimulatedCutouts = null;
        game.Host.Step(3);
        Assert.Equal(counterTop, RectOf(counters).YMax, 1f);
        Assert.Empty(game.Errors);
    }

    // The board's stocks keep below the notch and its way home above the home bar in a window of the design's shape,
    // which has no height to spare: the camera shows more around the board, so that the part of the window between
    // the cut-outs shows what the whole window showed, the board, its strip of orders and its panels in their places.
    // The notch off puts the camera back.
    [Fact]
    public void The_board_and_its_panels_keep_to_the_part_of_the_window_between_the_cut_outs()
    {
        using var game = TestGame.New(1080, 1920);
        game.Play();
        var hud = Assert.Single(game.Live<Orvane.Game.Board.Screen.UIM2Hud>());
        var strip = hud.Node.GetComponentInParent<Orvane.Game.Board.Screen.UIM2Screen>()!.Node.FindDeep("OrderStrip")!;
        Node[] pieces = [hud.Counters!, strip.Find("Row")!, hud.Node.Find("Home")!, hud.InventoryBox!];
        var before = pieces.Select(RectOf).ToArray();
        var camera = game.Host.World.Camera;
        var view = camera.ViewRect;

        var (top, bottom) = Orvane.Game.Tweaks.Tweaks.PhoneCutouts;
        camera.SimulatedCutouts = (top, bottom);
        game.Host.Step(3);
        var wider = camera.ViewRect;
        Assert.Equal(view.YMax, wider.YMax - top * wider.Height, 0.01f);
        Assert.Equal(view.Y, wider.Y + bottom * wider.Height, 0.01f);
        Assert.Equal(view.Center.X, wider.Center.X, 0.01f);
        foreach (var (piece, was) in pieces.Zip(before))
        {
            var now = RectOf(piece);
            Assert.True(
                Vector2.Distance(now.Center, was.Center) < 0.01f && MathF.Abs(now.Height - was.Height) < 0.01f,
                $"{piece.Name} moved from {was} to {now}"
            );
        }

        camera.SimulatedCutouts = null;
        game.Host.Step(3);
        Assert.Equal(view, camera.ViewRect);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_comic_s_call_to_go_on_keeps_above_the_home_bar_while_its_pictures_keep_their_place()
    {
        using var game = TestGame.New(1080, 2340);
        var comic = game.Host.Run(Orvane.Game.Comic.UIComixWindow.OpenAsync(game.Factory, null), 600).Visuals!;
        game.Host.Step(3);
        var call = comic.FindDeep("Continue")!;
        var frame = comic.Find("Frame")!;
        var (callBottom, frameRect) = (RectOf(call).Y, RectOf(frame));

        var camera = game.Host.World.Camera;
        camera.SimulatedCutouts = Orvane.Game.Tweaks.Tweaks.PhoneCutouts;
        game.Host.Step(3);
        var view = camera.ViewRect;
        Assert.Equal(callBottom + Orvane.Game.Tweaks.Tweaks.PhoneCutouts.Bottom * view.Height, RectOf(call).Y, 1f);
        Assert.Equal(frameRect, RectOf(frame));
        Assert.Empty(game.Errors);
    }
}
