using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Board.Field;
using Orvane.Game.Tests.Activities.Icons;
using Orvane.M2;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Board;

/// <summary>
/// A board's screen at a phone's sizes, a tablet's and a desktop's landscape: the board takes the height it can, and
/// every panel over it lies on the screen, off the board and off every other panel. In a landscape window that
/// means the board grows and its panels stand beside it.
/// </summary>
public sealed class WideBoardLayoutTests
{
    // A panel may touch the board's edge by a sliver, as the portrait column's side pieces do.
    private const float Slack = 0.1f;

    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    private static Rect FieldRect(M2FieldView view)
    {
        var grid = view.TileGrid;
        var cell = grid.GetCellSize();
        var a = grid.GridPosToUIPos(new M2Pos(0, 0));
        var b = grid.GridPosToUIPos(new M2Pos(grid.Width - 1, grid.Height - 1));
        var half = new Vector2(cell.X, cell.Y) / 2;
        return Rect.FromMinMax(
            Vector2.Min(a.AsVector2(), b.AsVector2()) - half,
            Vector2.Max(a.AsVector2(), b.AsVector2()) + half
        );
    }

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > Slack && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > Slack;

    private static void AssertLaidOut(Rect screen, Rect field, IReadOnlyList<(string Name, Rect Rect)> panels)
    {
        for (var i = 0; i < panels.Count; i++)
        {
            var (name, rect) = panels[i];
            Assert.True(
                rect.X >= screen.X - Slack
                    && rect.XMax <= screen.XMax + Slack
                    && rect.Y >= screen.Y - Slack
                    && rect.YMax <= screen.YMax + Slack,
                $"{name} {rect} leaves the screen {screen}"
            );
            Assert.False(Overlap(rect, field), $"{name} {rect} covers the board {field}");
            for (var j = i + 1; j < panels.Count; j++)
                Assert.False(Overlap(rect, panels[j].Rect), $"{name} {rect} covers {panels[j].Name} {panels[j].Rect}");
        }
    }

    private static (string, Rect)? Shown(Node root, string path) =>
        root.Find(path) is { ActiveInHierarchy: true } node ? (path, RectOf(node)) : null;

    // In a portrait window the board takes the design's share of the height; in a landscape one, most of it.
    [Theory]
    [InlineData(360, 640, 0.5f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(1920, 1080, 0.8f)]
    public void With_every_event_running_the_board_takes_the_height_and_its_panels_lie_beside_it(
        int width,
        int height,
        float share
    )
    {
        using var game = TestGame.New(width, height);
        Assert.True(EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        game.Host.Step(60);

        var screen = game.Host.World.Camera.ViewRect;
        var field = FieldRect(game.Board!.FieldView!);
        Assert.True(field.Height >= share * screen.Height, $"the board {field} in a view of {screen}");
        var hud = game.Board.Node.Find("BoardHud")!;
        var icons = hud.Find("Events")!
            .Children.Where(c => c.ActiveInHierarchy && c.Find("Pivot") is { ActiveInHierarchy: true })
            .Select(c => ("Events/" + c.Name, RectOf(c)))
            .ToList();
        Assert.True(icons.Count >= 8, string.Join(", ", icons.Select(i => i.Item1)));
        var pieces = new[]
        {
            "Counters",
            "MainEvent",
            "FastDerby",
            "Zaruvize",
            "Cupboard",
            "InventoryBox",
            "GeneratorMultiplier/Badge",
            "Home",
            "ItemWidget",
        }
            .Select(p => Shown(hud, p))
            .Append(Shown(game.Board.Orders!.Node, "Row"))
            .OfType<(string, Rect)>();
        AssertLaidOut(screen, field, [.. pieces, .. icons]);
        // What an icon draws, a corner badge reaching out of it among the rest, keeps off the board by more than a
        // sliver: at a phone's size the sliver is some pixels.
        foreach (var (name, part) in hud.Find("Events")!.Children.SelectMany(c => DrawnParts(c, "Events/" + c.Name)))
            Assert.True(
                part.XMax <= field.X + 1e-3f || part.X >= field.XMax,
                $"{name} {part} covers the board {field}"
            );
    }

    private static IEnumerable<(string Name, Rect Rect)> DrawnParts(Node node, string path)
    {
        if (!node.ActiveInHierarchy)
            yield break;
        if (node.GetComponent<Graphic>() is { IsActiveAndEnabled: true } && node.GetComponent<RectTransform>() is { })
            yield return (path, RectOf(node));
        foreach (var child in node.Children)
        foreach (var part in DrawnParts(child, path + "/" + child.Name))
            yield return part;
    }

    // The fair's own board grows in a landscape window too, its title, energy and finds on its left and its close
    // button, prizes and box on its right, the close button and the energy beside the ground's top corners.
    [Fact]
    public void In_landscape_the_fair_grows_and_keeps_its_panels_beside_its_ground()
    {
        using var game = TestGame.New(1920, 1080);
        EventBoardTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Host.Step(60);
        game.CloseWindows();
        game.TapNode(game.Lobby!.Node, "Ui/Events/EventBoardIcon/Pivot");
        var fair = game
            .Factory.Get<UI>()
            .Windows.Select(w => w.Wnd.Visuals?.GetComponent<UIM2EventMainScreen>())
            .OfType<UIM2EventMainScreen>()
            .Single();
        game.Host.Step(10);

        var screen = game.Host.World.Camera.ViewRect;
        var field = FieldRect(fair.FieldView!);
        Assert.True(field.Height >= 0.6f * screen.Height, $"the fair's ground {field} in a view of {screen}");
        var overlay = fair.Node.Find("Overlay")!;
        var panels = new[] { "Title", "Close", "Energy", "Found", "Prizes", "Box" }
            .Select(p => Shown(overlay, p))
            .OfType<(string, Rect)>()
            .ToList();
        Assert.Equal(6, panels.Count);
        AssertLaidOut(screen, field, panels);
        var cell = fair.FieldView!.TileGrid.GetCellSize().X;
        foreach (var (name, rect) in panels.Where(p => p.Item1 is "Close" or "Energy"))
        {
            var gap = Math.Max(field.X - rect.XMax, rect.X - field.XMax);
            Assert.True(gap <= 1.5f * cell, $"{name} {rect} stands {gap} from the ground {field}");
            Assert.True(rect.Y >= field.Center.Y, $"{name} {rect} stands below the ground's middle");
        }
    }
}
