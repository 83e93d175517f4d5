using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Story;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestMarkerTests
{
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
        Assert.Same(place, UIQuestMarker.LockPivotOf(Markers("5 9 7"), lockMarker));
    }

    private static string? PivotName(List<QuestMarker> markers, LockMarker? lockMarker) =>
        UIQuestMarker.LockPivotOf(markers, lockMarker)?.Name;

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
