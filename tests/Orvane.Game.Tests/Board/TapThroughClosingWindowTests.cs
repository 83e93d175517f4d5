using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

public sealed class TapThroughClosingWindowTests
{
    private const string Energy = "@item/stocks/energy";
    private static readonly (int x, int y) TidePool = (3, 1);

    private sealed class Over;

    // A window's button lies over the tide pool; a finger's double tap on it closes the window with the first tap,
    // and the second, at the same place within the moment, is the window's and washes up nothing. A second tap made
    // once that moment is over is the player's own, and the pool spends its energy for it.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 0)]
    [InlineData(20, 1)]
    public void A_double_tap_on_a_button_over_a_generator_taps_the_generator_only_when_the_second_tap_is_meant(
        int frames,
        int spent
    )
    {
        using var game = TestGame.OnBoard();
        var window = game.Host.Run(
            UIFromConfWindow<Over>.OpenAsync(game.Factory, new ConfUIWindow { prefab = "common/dialog" }, []),
            120
        )!;
        game.Host.Step(40);
        var close = window.Visuals!.Find("Sheet/Close")!;
        var pool = game.ScreenOfCell(TidePool);
        MoveOnto(game, close, pool);
        var energy = game.Amount(Energy);

        game.Host.Tap(pool);
        game.Host.Step(frames);
        game.Host.Tap(pool);
        game.Host.Step(60);

        Assert.Null(window.Visuals);
        Assert.Equal(energy - spent, game.Amount(Energy));
    }

    private static void MoveOnto(TestGame game, Node node, Vector2 screen)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var camera = game.Host.World.Camera;
        var target = camera.ScreenToWorld(screen);
        var scale = rect.WorldRect.Width / rect.Rect.Width;
        rect.AnchoredPosition += (target - rect.WorldRect.Center) / scale;
        game.Host.Step();
        Assert.True(Vector2.Distance(game.ScreenOfRect(node), screen) < 2, "the button did not move onto the cell");
    }
}
