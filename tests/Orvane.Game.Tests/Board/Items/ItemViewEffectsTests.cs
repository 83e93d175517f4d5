/*
 * Checks which effects hang on the items' views, by collecting the VFX components under a cell's
 * view object and telling them apart by node name. The first test compares a generator, a plain
 * shell and a closed chest placed by hand; the second starts a highlight and checks that it runs
 * beside the ready effect.
 */
using Orvane.Core;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Tests.Board.Items;

/// <summary>The effects on item views: a ready generator twinkles, one that must first be opened does not.</summary>
public sealed class ItemViewEffectsTests
{
    /// <summary>
    /// Serves both as the end of the prefab path and as the node name that Effect looks for, so the
    /// two must agree.
    /// </summary>
    private const string Ready = "generator_ready";

    [Fact]
    public void A_usable_generator_shows_its_ready_effect_and_plain_items_and_closed_chests_show_none()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!.M2E!;
        game.Host.Step(5);

        // If the effect is missing, the value is null, and that fails the check just as an
        // inactive node does.
        Assert.True(Effect(game, new M2Pos(3, 1))?.Node.ActiveSelf, "the tide pool twinkles");
        Assert.Null(Effect(game, new M2Pos(2, 5)));

        var chest = new ProtoM2ItemChest
        {
            id = 0x0ABC124,
            name = "Sea chest",
            features = [EnumM2ItemFeatures.Opening],
            vfx_active = new() { prefab = "board/animation/" + Ready },
            cooldown = new() { nodes = [new() { after_usages = 0, seconds = 60 }] },
        };
        var pos = new M2Pos(0, 8);
        var item = game.Factory.Get<IM2ItemFactory>().Create(chest);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, item, false);
        var view = board.FieldView.At(EnumM2FieldLayer.Items, pos)!;
        board.FieldView.SyncItemViewModel(view, item, pos);
        // The view is synced twice in a row and once more after some frames, because repeated
        // syncs must not add a second effect.
        board.FieldView.SyncItemViewModel(view, item, pos);
        game.Host.Step(5);
        board.FieldView.SyncItemViewModel(view, item, pos);

        var closed = Effect(game, pos)!;
        // The effect is there but switched off, unlike the shell, which has none at all.
        Assert.False(closed.Node.ActiveSelf);
        Assert.Single(Effects(game, pos));
        Assert.DoesNotContain(game.Errors, e => e.Contains("Sync request"));
    }

    [Fact]
    public void A_generator_glow_runs_its_course_while_the_cells_keep_their_states_fresh()
    {
        using var game = TestGame.OnBoard();
        var generator = new M2Pos(3, 1);

        game.Board!.Animator!.Highlight(generator);
        game.Host.StepSeconds(0.6);

        // The ready sparks' shadow is a copy of them, not a second glow.
        var glow = Assert.Single(Effects(game, generator), v => v.Node.Name is not Ready and not $"{Ready}_shadow");
        // Single has already failed if the glow was gone or doubled, so only its being active is
        // left to check.
        Assert.True(glow.Node.ActiveSelf);
        Assert.True(Effect(game, generator)!.Node.ActiveSelf);
    }

    private static VFX? Effect(TestGame game, M2Pos pos) =>
        Effects(game, pos).FirstOrDefault(v => v.Node.Name == Ready);

    /// <summary>
    /// Inactive components are included, or the closed chest's switched-off effect would not be
    /// found.
    /// </summary>
    private static List<VFX> Effects(TestGame game, M2Pos pos) =>
        (
            (M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, pos)!
        ).ViewObject!.GetComponentsInChildren<VFX>(includeInactive: true);
}
