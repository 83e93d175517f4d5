using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Debug;

/// <summary>Shift plus a click copies an item and Ctrl plus a click deletes it, but only in a developer run.</summary>
public sealed class DeveloperClickTests
{
    [Theory]
    [InlineData(false, Key.Shift, 0)]
    [InlineData(false, Key.Control, 0)]
    [InlineData(true, Key.Shift, 1)]
    [InlineData(true, Key.Control, -1)]
    public void A_modifier_click_changes_the_board_only_for_a_developer(bool developer, Key key, int change)
    {
        using var game = developer ? TestGame.NewDeveloper() : TestGame.New();
        game.Play();
        var before = Count(game);
        game.Host.World.Input.FeedKey(key, true);
        game.Tap((2, 5));
        game.Host.World.Input.FeedKey(key, false);
        game.Host.Step(30);
        Assert.Equal(before + change, Count(game));
    }

    private static int Count(TestGame game)
    {
        var count = 0;
        M2Extensions.Foreach(game.Field, EnumM2FieldLayer.Items, (_, item) => count += item.IsEmpty ? 0 : 1);
        return count;
    }
}
