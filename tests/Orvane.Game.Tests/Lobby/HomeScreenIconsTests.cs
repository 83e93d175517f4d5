/*
 * Checks which event icons the lobby's two side columns show and when they drop them. The tests
 * hand a column a list of keepers, each pairing an icon's settings with a yes or no on showing it,
 * and run the update to its end. Each column also pads itself with dummies to match the height of
 * the other.
 */
using Orvane.Game.Lobby;
using Orvane.Schema;

namespace Orvane.Game.Tests.Lobby;

public sealed class HomeScreenIconsTests
{
    private const string Shown = "lobby/icons/event_icon";

    [Fact]
    public void A_column_keeps_the_six_lightest_of_its_side_and_the_other_column_is_padded_to_the_same_height()
    {
        using var game = TestGame.New();
        var (right, left) = game.Lobby!.IconsManager!.DevGetIconColumns();
        // Only one template exists; the others fail to load and still hold their place, as a broken one does.
        List<Keeper> keepers =
        [
            new("lobby/icons/none_7", EnumMainMenuColum.LEFT, 7),
            new(Shown, EnumMainMenuColum.LEFT, 0.5f),
            new("lobby/icons/none_1", EnumMainMenuColum.LEFT, 1),
            new("lobby/icons/none_6", EnumMainMenuColum.LEFT, 6),
            new("lobby/icons/none_2", EnumMainMenuColum.LEFT, 2),
            new("lobby/icons/none_5", EnumMainMenuColum.LEFT, 5),
            new("lobby/icons/none_3", EnumMainMenuColum.LEFT, 3),
            new("lobby/icons/none_4", EnumMainMenuColum.LEFT, 4),
            new("lobby/icons/board", EnumMainMenuColum.M2, 0),
            new("lobby/icons/nowhere", EnumMainMenuColum.NONE, 0),
        ];

        // Eight keepers ask for the left side; the six lightest weigh 0.5, 1, 2, 3, 4 and 5, so 6
        // and 7 are cut. The M2 and NONE keepers weigh 0 but belong to neither side.
        game.Host.Run(left!.TryToUpdateColumn(keepers), 300);
        left.EnableAllIcons();

        // One loaded icon and five failed ones make six places, so the empty right column gets six
        // dummies.
        Assert.Equal(6, left.SpawnedIconsCount);
        Assert.Equal([Shown], left.Icons.Select(i => i.IconPrefab));
        Assert.True(left.Icons[0].Node.ActiveInHierarchy);
        Assert.Equal((6, 0), (right!.DummyCount, left.DummyCount));
        Assert.Contains(game.Errors, e => e.Contains("Can't create lobby/icons/none_5"));
        // No error names the two heaviest, which shows that the cut comes before loading.
        Assert.DoesNotContain(game.Errors, e => e.Contains("none_6") || e.Contains("none_7"));

        // With no keeper left the shown icon goes; a template that never loaded keeps its place and is not retried.
        game.Host.Run(left.TryToUpdateColumn([]), 300);

        Assert.Empty(left.Icons);
        Assert.Equal(5, left.SpawnedIconsCount);
        Assert.Equal(left.SpawnedIconsCount, right.DummyCount);
    }

    [Fact]
    public void An_icon_forced_to_hide_leaves_within_a_moment_of_its_keeper_saying_no_and_another_waits_for_an_update()
    {
        using var game = TestGame.New();
        var (right, left) = game.Lobby!.IconsManager!.DevGetIconColumns();
        var forced = new Keeper(Shown, EnumMainMenuColum.LEFT, 1, forceHide: true);
        var patient = new Keeper(Shown, EnumMainMenuColum.RIGHT, 1);
        game.Host.Run(left!.TryToUpdateColumn([forced]), 300);
        game.Host.Run(right!.TryToUpdateColumn([patient]), 300);

        // Only the keepers' answers change here; no update is asked for, so what leaves in the
        // next 31 frames leaves by force_hide alone.
        forced.Show = patient.Show = false;
        game.Host.Step(31);

        Assert.Empty(left.Icons);
        Assert.Single(right.Icons);
        game.Host.Run(right.TryToUpdateColumn([patient]), 300);
        Assert.Empty(right.Icons);
    }

    /// <summary>
    /// The settings are fixed when the keeper is made, while Show can be switched during a test to
    /// change its answer.
    /// </summary>
    private sealed class Keeper(string prefab, EnumMainMenuColum column, float weight, bool forceHide = false)
        : IHomeScreenIconKeeper
    {
        public bool Show = true;

        public ConfMainMenuIcon? IconConfig { get; } =
            new()
            {
                icon_prefab = prefab,
                column = column,
                weight = weight,
                force_hide = forceHide,
            };

        public bool CanShowIconHandler() => Show;
    }
}
