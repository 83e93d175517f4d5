/*
 * Checks the short texts that pop up over a node: how one is replaced, refused, sized, kept in
 * view and removed. A test raises a text through the board, a node or the developer's notice,
 * steps some frames, and looks it up again by its anchor node with UIStandaloneFText.At. Overlap
 * is judged between world rectangles, and the window's edges in screen pixels through the world
 * camera.
 */
using Orvane.Engine;
using Orvane.M2;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tests.UIComponents;

public sealed class FloatingTextTests
{
    [Fact]
    public void A_board_message_pops_up_over_the_board_replaces_the_one_showing_and_goes_after_its_lifetime()
    {
        using var game = TestGame.OnBoard();
        var hud = game.Board!.Node.Find("BoardHud")!;
        game.Board.ShowMessage("Not yet", M2Pos.None);
        game.Host.Step(3);
        var first = UIStandaloneFText.At(hud)!;
        Assert.Equal("Not yet", first.Node.Find("Body/Label")!.GetComponent<Text>()!.Value);

        // A board message takes the place of the one showing, unlike ShowInfoFText on a node,
        // which refuses a second text by default.
        game.Board.ShowMessage("Still not", M2Pos.None);
        game.Host.Step(3);
        var second = UIStandaloneFText.At(hud)!;
        Assert.Equal("Still not", second.Message);
        Assert.True(first.IsDestroyed);

        // The second message has already had three frames, so 1.6 seconds more must carry it past
        // its lifetime.
        game.Host.StepSeconds(1.6);
        Assert.Null(UIStandaloneFText.At(hud));
        Assert.True(second.IsDestroyed);
        Assert.Empty(game.Errors);
    }

    // A long message over an icon at the screen's edge moves in until the whole pill shows, at each window shape.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_message_over_an_icon_at_the_screens_edge_shows_whole(int width, int height)
    {
        using var game = TestGame.New(width, height);
        game.Play();
        // The board may not exist yet when the wait begins, so the condition accepts a null board
        // and goes on until the icon is active.
        game.Host.RunUntil(() => game.Board?.Node.FindDeep("FestivalBoardIcon") is { ActiveInHierarchy: true }, 600);
        game.TapAwayWindows();
        var icon = game.Board!.Node.FindDeep("FestivalBoardIcon")!;
        icon.ShowInfoFText("A message long enough to reach well past the edge of the screen beside the icon");
        game.Host.Step(3);
        var pill = UIStandaloneFText.At(icon)!.Node.GetComponent<RectTransform>()!.WorldRect;
        var camera = game.Host.World.Camera;
        // Min and Max are opposite corners of the pill, so their screen X values are its left and
        // right edges. Half a pixel of slack allows for rounding.
        var left = camera.WorldToScreen(new System.Numerics.Vector3(pill.Min, 0)).X;
        var right = camera.WorldToScreen(new System.Numerics.Vector3(pill.Max, 0)).X;
        Assert.True(left >= -0.5f && right <= width + 0.5f, $"the pill runs from {left} to {right} on {width}");
    }

    // The first lesson's words stand in the middle of the town as a developer's notice pops up there: the notice moves
    // past them and stays clear of them through its pop and rise, at a tall and a wide window.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_notice_stands_clear_of_the_lessons_words_through_its_whole_show(int width, int height)
    {
        using var game = TestGame.New(width, height, lessons: true);
        game.ReadComic();
        game.Host.RunUntil(
            () =>
                game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>()
                    .Any(t => t.TextBubble is { ActiveInHierarchy: true }),
            600
        );
        var bubble = game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>().First().TextBubble!;
        Orvane.Game.Tweaks.Tweaks.Notice(game.Factory, "Harbour chain started");
        var hud = game.Lobby!.Node.Find("Ui")!;
        game.Host.RunUntil(() => UIStandaloneFText.At(hud) is not null, 60);
        // The notice is looked up once and kept, so the loop follows this same text until it is
        // destroyed.
        var notice = UIStandaloneFText.At(hud)!;
        var camera = game.Host.World.Camera;
        // The loop ends early once the notice is gone. Both rectangles are read again after each
        // step, so movement of either one is followed.
        for (var frame = 0; frame < 90 && !notice.IsDestroyed; frame++)
        {
            game.Host.Step();
            var words = bubble.GetComponent<RectTransform>()!.WorldRect;
            var pill = notice.Node.Find("Body")!.GetComponent<RectTransform>()!.WorldRect;
            // Two rectangles are apart when one lies wholly to one side of the other, and touching
            // edges count as apart: a pill ending at X 2 is clear of words starting at X 2.
            var apart = pill.XMax <= words.X || pill.X >= words.XMax || pill.YMax <= words.Y || pill.Y >= words.YMax;
            Assert.True(apart, $"frame {frame}: the notice {pill} stands over the lesson's words {words}");
            var top = camera.WorldToScreen(new System.Numerics.Vector3(pill.Min, 0)).Y;
            var bottom = camera.WorldToScreen(new System.Numerics.Vector3(pill.Max, 0)).Y;
            // Which corner has the smaller screen Y depends on the direction of the axis, so the
            // two are sorted before they are held to the window's height.
            Assert.InRange(Math.Min(top, bottom), -0.5f, height + 0.5f);
            Assert.InRange(Math.Max(top, bottom), -0.5f, height + 0.5f);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_second_text_for_the_same_object_is_refused_unless_several_are_allowed()
    {
        using var game = TestGame.OnBoard();
        var hud = game.Board!.Node.Find("BoardHud")!;
        hud.ShowInfoFText("One");
        game.Host.Step(3);
        hud.ShowInfoFText("Two");
        game.Host.Step(3);
        Assert.Equal("One", UIStandaloneFText.At(hud)!.Message);
        // The refusal is reported as an error and the first text stays, so this test expects one
        // such entry instead of an empty error list.
        Assert.Single(game.Errors, e => e.Contains("There is already a floating text at", StringComparison.Ordinal));

        // With several allowed, the new text is accepted while the object already has one, and At
        // then answers with the newer text.
        var id = hud.ShowInfoFText("Three", allowMultiple: true, forceSize: 24);
        game.Host.Step(3);
        var third = UIStandaloneFText.At(hud)!;
        Assert.Equal((id, "Three"), (third.Id, third.Message));
        Assert.All(third.Node.GetComponentsInChildren<Text>(includeInactive: true), t => Assert.Equal(24, t.FontSize));
        // This test was given no text with id + 1, so the first call covers an id it does not
        // know; the second must still remove the third text.
        UIStandaloneFText.DestroyFText(id + 1);
        UIStandaloneFText.DestroyFText(id);
        game.Host.Step();
        Assert.True(third.IsDestroyed);
    }
}
