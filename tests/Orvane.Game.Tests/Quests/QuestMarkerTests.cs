/*
 * Checks where the lock and the mission pin stand in the town. The first two tests call
 * LockPivotOf on bare nodes, with no game running. The last one walks through the missions of a
 * running game, restarting it for each, and gathers overflowing titles and badly placed pins in
 * one list, so a single failure names them together.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Story;
using Orvane.Game.Story.Location;
using Orvane.Game.Tests.UIComponents;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestMarkerTests
{
    /// <summary>
    /// In "3 4 8 6", 4 beats 3 and 8 beats both, but 6 does not beat 8, so the answer is 8. The
    /// first id has nothing before it to beat and does not count, which is why "4" and "9 5 7" give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("5 9 7", "9")]
    [InlineData("9 5 7", null)]
    [InlineData("3 4 8 6", "8")]
    [InlineData("4", null)]
    [InlineData("", null)]
    public void Without_a_lock_marker_the_lock_stands_at_the_last_id_that_beats_all_before_it(string ids, string? pivot)
    {
        var markers = Markers(ids);
        Assert.Equal(pivot, PivotName(markers, lockMarker: null));
    }

    [Fact]
    public void A_lock_marker_wins_over_the_mission_markers()
    {
        var place = new Node("Gate");
        var lockMarker = place.AddComponent<LockMarker>();
        // The same ids give 9 without a lock marker; here the node that carries the marker is
        // returned instead.
        Assert.Same(place, UIQuestMarker.LockPivotOf(Markers("5 9 7"), lockMarker));
    }

    // Every mission's pin stands clear of the town's banner and the counters, wholly on the screen, at the game's
    // default window: a pin under the banner cannot be tapped or even seen. Its title fits the mission card and the
    // mission's window, clear of their borders.
    [Fact]
    public void Every_missions_pin_stands_clear_of_the_banner_and_its_title_fits_the_card_and_the_window()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var missions = quests.Groups.SelectMany(g => g.Missions.Select(m => (group: g.Id, mission: m))).ToList();
        Assert.NotEmpty(missions);
        var hidden = new List<string>();
        foreach (var (group, mission) in missions)
        {
            // The manager is fetched afresh on each turn because the game has been restarted since
            // the last one.
            game.Factory.Get<QuestsManager>().DebugSetCurrentMission(group, mission);
            game.Restart(toBoard: false);
            game.CloseWindows();
            game.Host.Step(30);
            var ui = game.Lobby!.Node.Find("Ui")!;
            hidden.AddRange(
                TextFit.Overflows(ui.Find("Quest")!, border: 20).Select(o => $"{mission.Title}: card: {o}")
            );
            game.TapNode(ui.Find("Quest")!);
            if (game.QuestWindow is { } window)
            {
                hidden.AddRange(
                    TextFit
                        .Overflows(window.Node.Find("Sheet/Body")!, border: 0)
                        .Select(o => $"{mission.Title}: window: {o}")
                );
                game.CloseWindows();
                game.Host.Step(30);
            }
            var pin = ui.Find("Markers/Quest")!;
            // A mission whose pin is not shown has only its titles checked.
            if (!pin.ActiveInHierarchy)
                continue;
            var rect = pin.GetComponent<RectTransform>()!.WorldRect;
            var screen = ui.GetComponent<RectTransform>()!.WorldRect;
            // The overlap needs both width and height above zero, so a pin that merely touches a
            // cover's edge counts as clear.
            foreach (var cover in new[] { "Title", "Counters", "Avatar", "Settings" })
                if (
                    rect.Intersect(ui.Find(cover)!.GetComponent<RectTransform>()!.WorldRect) is
                    { Width: > 0, Height: > 0 }
                )
                    hidden.Add($"{mission.Title}: under {cover}");
            // The comparisons are strict, so a pin flush with the edge of the screen passes.
            if (rect.X < screen.X || rect.XMax > screen.XMax || rect.Y < screen.Y || rect.YMax > screen.YMax)
                hidden.Add($"{mission.Title}: off the screen");
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    /// <summary>
    /// Markers names each node after its id, so the pivot can be compared as text; null means that
    /// no pivot was found.
    /// </summary>
    private static string? PivotName(List<QuestMarker> markers, LockMarker? lockMarker) =>
        UIQuestMarker.LockPivotOf(markers, lockMarker)?.Name;

    /// <summary>
    /// Keeps the order of the ids, on which the pivot depends. Dropping empty entries turns "" into
    /// an empty list, where uint.Parse would otherwise throw.
    /// </summary>
    private static List<QuestMarker> Markers(string ids) =>
        ids.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(id =>
            {
                var marker = new Node(id).AddComponent<QuestMarker>();
                marker._id = uint.Parse(id);
                return marker;
            })
            .ToList();
}
