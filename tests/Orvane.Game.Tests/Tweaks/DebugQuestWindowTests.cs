/*
 * Drives the developer's quest window by tapping its nodes: unfolding chapters, searching, jumping
 * to a mission and closing. Results are read from the screen's data container, the quests manager
 * and the scroll view. The window's screen and filter have static state that is reset before each
 * game starts, so one test's search or scroll position does not reach the next.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Tests.Tweaks;

public sealed class DebugQuestWindowTests
{
    /// <summary>
    /// Runs the tweak's action directly instead of tapping through the menu, then gives the window
    /// 30 frames to appear; a window that is still missing fails here with a clear message.
    /// </summary>
    private static DebugQuestWindow Open(TestGame game)
    {
        (
            (TweakButtonSimple)Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == "QuestsWindow")
        ).ApplyAction!();
        game.Host.Step(30);
        return game.Window<DebugQuestWindow>() ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
    }

    /// <summary>
    /// The index counts rows as currently listed, so it shifts when a chapter above is unfolded.
    /// </summary>
    private static Node Row(DebugQuestWindow window, int index) =>
        window.Screen!.Node.Find("Sheet/List/Rows")!.GetChild(index);

    [Fact]
    public void Chapters_open_into_their_missions_a_search_finds_rows_and_a_tapped_mission_becomes_current()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        DebugQuestWindowScreen.ResetForTests();
        DebugQuestsWindowFilter.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var quests = game.Factory.Get<QuestsManager>();
        var first = quests.Groups[0];
        var window = Open(game);
        var container = window.Screen!.DataContainer!;
        Assert.Equal(quests.Groups.Select(g => g.Proto.title), container.VisibleList.Select(r => r.GetName()));

        game.TapNode(Row(window, 0));
        // The missions are listed right under their chapter: row 0 is the chapter, row 1 its first
        // mission and row 2 is Missions[1], whose name is checked next.
        Assert.Equal(quests.Groups.Count + first.Missions.Count, container.VisibleList.Count);
        Assert.Equal(
            $"id {first.Missions[1].Id}. {first.Missions[1].Title}",
            container.VisibleList[2].GetName().Split('\n')[0]
        );
        game.TapNode(Row(window, 0));
        Assert.Equal(quests.Groups.Count, container.VisibleList.Count);

        // A search for a mission's start lists chapters first, then missions by id; clearing folds the list again.
        game.TapNode(window.Screen!.Node.Find("Sheet/Search")!);
        game.Host.World.Input.FeedText("id 2.");
        game.Host.Step(60);
        var found = container.VisibleList.ToList();
        Assert.NotEmpty(found);
        Assert.All(found, r => Assert.Contains("id 2.", r.GetNameLower()));
        // Sorting a copy by id and comparing the ids proves the found rows are already in
        // ascending order.
        Assert.Equal(found.OrderBy(r => r.Id).Select(r => r.Id), found.Select(r => r.Id));
        game.TapNode(window.Screen!.Node.Find("Sheet/Clear")!);
        game.Host.Step(60);
        Assert.Equal(quests.Groups.Count, container.VisibleList.Count);

        // A jump forward within the chapter needs no restart: the mission is current and the window gone.
        game.TapNode(Row(window, 0));
        // Held from before the jump, so that the same instance afterwards shows the game was not
        // restarted.
        var factory = game.Factory;
        // The chapter has just been unfolded again, so row 2 is once more its second mission.
        game.TapNode(Row(window, 2));
        game.Host.Step(30);
        Assert.Null(game.Window<DebugQuestWindow>());
        Assert.Same(factory, game.Factory);
        Assert.Equal(
            (first.Id, first.Missions[1].Id, EnumQuestStatus.Active),
            (quests.CurGroup!.Id, quests.CurMission!.Id, quests.CurMission.Status)
        );
    }

    [Fact]
    public void Closing_by_its_button_keeps_the_scroll_position_for_the_next_window()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        DebugQuestWindowScreen.ResetForTests();
        DebugQuestsWindowFilter.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var window = Open(game);
        game.TapNode(Row(window, 0));
        game.Host.Step(10);
        var scroll = window.Screen!.Node.Find("Sheet/List")!.GetComponent<ScrollView>()!;
        scroll.NormalizedPosition = new(0, 0.5f);
        // Read back rather than assumed to be 0.5, so the comparison uses the position the scroll
        // view really took.
        var kept = scroll.NormalizedPosition;

        game.TapNode(window.Screen!.Node.Find("Sheet/Close")!);
        game.Host.Step(60);
        // The first window must be gone before Open is called again, or Open could return it and
        // the check would prove nothing about a new one.
        Assert.Null(game.Window<DebugQuestWindow>());
        Assert.Empty(game.Errors);

        var again = Open(game);
        Assert.Equal(kept, again.Screen!.Node.Find("Sheet/List")!.GetComponent<ScrollView>()!.NormalizedPosition);
    }
}
