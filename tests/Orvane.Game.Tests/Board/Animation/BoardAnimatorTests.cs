/*
 * Checks how the board's animator moves, scales, replaces and sounds item views, both through real
 * taps and drags and by calling the animator directly. Tests open a board, take the views they
 * will follow, act, then step the host's frames until the animation should be over. Views pass
 * between cells or are destroyed on the way, so a node to be followed is taken before the action
 * and the cell is looked up again after it. Tests about sound call Listen first, which swaps in a
 * recorder.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Tests.Board.Animation;

/// <summary>The board's animator over the real board window, its settings and its item views.</summary>
public sealed class BoardAnimatorTests
{
    /// <summary>
    /// Keeps the names in the order they were played, repeats included, so tests can count a sound
    /// and compare positions in the list.
    /// </summary>
    private sealed class Heard : IBoardSounds
    {
        public readonly List<string> Names = [];

        public void Play(string name) => Names.Add(name);
    }

    /// <summary>
    /// Gives the cell's current view model. After a move or merge the same cell may hold another
    /// ViewObject or none, so call it again instead of keeping an old result.
    /// </summary>
    private static M2ItemViewModel ViewAt(TestGame game, (int x, int y) cell) =>
        (M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!;

    /// <summary>
    /// Only sounds played after this call are recorded, so it has to come before the action under
    /// test.
    /// </summary>
    private static Heard Listen(TestGame game)
    {
        var heard = new Heard();
        game.Board!.Animator!.SetSoundManager(
            new M2SoundManager(heard, game.Factory.Get<ConfM2E>().sounds, game.Factory.Get<M2MergeRule>(), n => 0)
        );
        return heard;
    }

    private static M2Pos P((int x, int y) cell) => new(cell.x, cell.y);

    [Fact]
    public void A_merge_grows_the_new_item_from_nothing_with_sparks_and_lets_both_partners_go()
    {
        using var game = TestGame.OnBoard();
        // Both partners' nodes are taken before the drag, because afterwards (5, 3) shows the
        // merged item's node and (1, 3) shows none.
        var a = ViewAt(game, (1, 3)).ViewObject!;
        var b = ViewAt(game, (5, 3)).ViewObject!;

        game.Drag(from: (1, 3), to: (5, 3));

        var merged = ViewAt(game, (5, 3));
        Assert.Equal("shell_2", game.At((5, 3))!.strid.Split('/')[^1]);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.False(ViewAt(game, (1, 3)).HasView);
        var node = merged.ViewObject!;
        Assert.Equal(Vector3.One, node.LocalScale);
        // The animator scales its inner Target apart from the node, so both are checked for full
        // size at the end.
        Assert.Equal(1f, node.GetComponent<M2ItemAnimator>()!.Target!.LocalScale.X, 3);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_merge_shows_the_level_effect_a_frame_after_it_ends()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!;
        var field = game.Field;
        var animator = board.Animator!;

        // The order matters: MergeStart needs both partners still on their cells, then the field
        // and the view model change, and MergeEnd finds the new item in place.
        animator.MergeStart(P((1, 3)), P((5, 3)));
        var shell = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/shells/shell_2")!;
        var merged = field.NewItem(EnumM2FieldLayer.Items, shell, P((5, 3)));
        field.NewItem(EnumM2FieldLayer.Items, null, P((1, 3)));
        board.FieldView!.SyncItemViewModel(ViewAt(game, (5, 3)), merged, P((5, 3)));
        animator.MergeEnd(P((5, 3)));
        // The effect is not there as soon as MergeEnd returns; the frames let it appear and emit
        // its first particles.
        game.Host.Step(2);

        var effect = ViewAt(game, (5, 3)).ViewObject!.GetComponentInChildren<VFX>();
        Assert.NotNull(effect);
        Assert.True(effect!.Node.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
    }

    [Fact]
    public void A_merge_with_a_missing_partner_view_does_nothing_not_even_its_sound()
    {
        using var game = TestGame.OnBoard();
        var heard = Listen(game);
        var shell = ViewAt(game, (5, 3)).ViewObject!;

        // (0, 3) has no item view, so this merge lacks its first partner while the shell at (5, 3)
        // must stay untouched.
        game.Board!.Animator!.MergeStart(P((0, 3)), P((5, 3)));
        // Half a second of frames at 60 a second gives a delayed sound or a late removal time to
        // show up.
        game.Host.Step(30);

        Assert.Empty(heard.Names);
        Assert.Same(shell, ViewAt(game, (5, 3)).ViewObject);
        Assert.False(shell.IsDestroyed);
    }

    [Fact]
    public void Selecting_the_selected_cell_again_plays_its_animation_but_no_second_select_sound()
    {
        using var game = TestGame.OnBoard();
        var heard = Listen(game);
        var animator = game.Board!.Animator!;
        var select = game.Factory.Get<ConfM2E>().sounds.item_select;

        // The animator plays the sound while the board does not yet count the cell as selected.
        // M2E.Select then makes it the selected one, so the second call is a repeat.
        animator.Select(P((1, 3)));
        game.Board.M2E!.Select(P((1, 3)));
        animator.Select(P((1, 3)));

        Assert.Equal([select], heard.Names);
        var marker = game.Board.FieldView!.Selection!.GetComponent<M2ItemAnimator>()!;
        // The repeat still restarts the visible part: both the selection marker and the item play
        // Click.
        Assert.Equal(EnumM2ItemAnim.Click, marker.CurrentAnim);
        Assert.Equal(
            EnumM2ItemAnim.Click,
            ViewAt(game, (1, 3)).ViewObject!.GetComponent<M2ItemAnimator>()!.CurrentAnim
        );
    }

    [Fact]
    public void A_dragged_booster_leaves_a_half_seen_twin_with_its_other_uses_until_the_drag_ends()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!;
        var wand = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/boosters/level_up")!;
        var cell = P((0, 4));
        var item = game.Field.NewItem(EnumM2FieldLayer.Items, wand, cell);
        // A health of 2 is shown as 3 uses, as the count after the drag confirms.
        item.Health = 2;
        board.FieldView!.SyncItemViewModel(ViewAt(game, (0, 4)), item, cell);
        var animator = board.Animator!;
        animator.Spawn(cell);
        var booster = ViewAt(game, (0, 4));

        animator.OnBoosterBeginDrag(EnumM2FieldLayer.Items, cell);
        var twin = board.FieldView.Root.FindDeep("duplicateBooster")!;
        // The 3 uses are split while dragging: 1 goes with the pointer and 2 stay on the twin.
        // Ending the drag puts all 3 back on the booster.
        Assert.Equal(1, booster.Use.Value);
        Assert.Equal(2, ((M2ItemViewModel)twin.GetComponent<M2ItemViewModelHolder>()!.Model!).Use.Value);
        Assert.All(twin.GetComponentsInChildren<SpriteRenderer>(true), s => Assert.Equal(0.5f, s.Alpha, 3));

        animator.OnBoosterEndDrag(EnumM2FieldLayer.Items, cell);
        // The twin is checked a frame later, when its removal has had time to take effect.
        game.Host.Step();
        Assert.Equal(3, booster.Use.Value);
        Assert.True(twin.IsDestroyed);

        // Used without a twin, the booster's view only gets its count and its place back.
        booster.ViewObject!.LocalPosition = new Vector3(9, 9, 0);
        animator.UseBooster(cell, P((1, 3)));
        // The view was first pushed to (9, 9, 0), so this holds only if UseBooster really puts it
        // back on its cell.
        Assert.Equal(board.FieldView.TileGrid.GridPosToUIPos(cell), booster.ViewObject.LocalPosition);
        Assert.Equal(3, booster.Use.Value);
    }

    [Fact]
    public void Items_flown_from_the_board_free_their_cells_and_a_flight_without_target_lasts_nothing()
    {
        using var game = TestGame.OnBoard();
        var animator = game.Board!.Animator!;
        var settings = animator.Settings;
        var node = ViewAt(game, (1, 3)).ViewObject!;

        // The empty cell (0, 3) is skipped, so two positions give a single view. The other cell
        // loses its view at once, before any flight begins.
        var views = animator.StartMoveFromField([P((1, 3)), P((0, 3))]);
        Assert.Single(views);
        Assert.False(ViewAt(game, (1, 3)).HasView);
        Assert.Equal(0f, animator.MoveFromField(views[0], null, 0.2f));
        // Waits out the 0.2 s delay and the lifting animation, with half a second to spare.
        game.Host.StepSeconds(0.2f + settings._animFromField.TotalDuration() + 0.5f);
        Assert.True(node.IsDestroyed, "a view with nowhere to fly goes once lifted instead of hanging over the board");

        var other = animator.StartMoveFromField([P((5, 3))])[0];
        var card = game.Board.Node.FindDeep("BoardHud")!;
        var seconds = animator.MoveFromField(other, card, 0.2f);
        // The returned time is the travel time for the distance, plus the lifting animation, plus
        // the 0.2 s delay. No frame may pass between the call and this sum, since the view's
        // position would change.
        var expected =
            M2ItemAnimator.GetMovementDuration(
                settings._movementFromField,
                ((M2ItemViewModel)other).ViewObject!.Position,
                card.Position
            )
            + settings._animFromField.TotalDuration()
            + 0.2f;
        Assert.Equal(expected, seconds, 4);
        var flying = ((M2ItemViewModel)other).ViewObject!;
        // Turns the seconds into frames at 60 a second; the cast rounds down, and the ten extra
        // frames cover that.
        game.Host.Step((int)(seconds * 60) + 10);
        Assert.True(flying.IsDestroyed);
    }

    [Fact]
    public void An_item_tapped_while_it_still_slides_to_its_cell_goes_back_among_the_board_items()
    {
        using var game = TestGame.OnBoard();
        var node = ViewAt(game, (1, 3)).ViewObject!;

        game.HoldDrag(from: (1, 3), to: (3, 3));
        game.Host.PointerUp(game.ScreenOfCell((3, 3)));
        game.Host.Step();
        // Makes sure the item is still sliding in the drag layer; had it already landed, the tap
        // below would prove nothing.
        Assert.Equal("LayerDragArea", node.Parent!.Name);
        game.Host.Tap(game.ScreenOfCell((3, 3)));
        game.Host.Step(60);

        Assert.Same(node, ViewAt(game, (3, 3)).ViewObject);
        Assert.Equal("LayerItems", node.Parent!.Name);
        // Besides returning to the items' layer, the view must sit exactly on its cell and no
        // longer be marked as moving, or later moves and hints would treat it as still under way.
        Assert.Equal(game.Board!.FieldView!.TileGrid.GridPosToUIPos(P((3, 3))), node.LocalPosition);
        Assert.False(ViewAt(game, (3, 3)).IsMoving.Value);
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 120)]
    public void A_dragged_item_closes_the_same_share_of_its_way_each_frame_at_any_frame_rate(double frameSeconds)
    {
        using var game = TestGame.OnBoard();
        var node = ViewAt(game, (1, 3)).ViewObject!;
        game.HoldDrag(from: (1, 3), to: (2, 3));
        // Lets the item catch up with the pointer at the usual frame rate, so that the way
        // measured below comes only from the next pointer move.
        game.Host.Step(60);
        game.Host.FrameSeconds = frameSeconds;

        game.Host.PointerMove(game.ScreenOfCell((4, 5)));
        var p0 = node.LocalPosition;
        game.Host.Step();
        var p1 = node.LocalPosition;
        game.Host.Step();
        var p2 = node.LocalPosition;

        // Each frame closes 85% of what is left, so the second step is 15% of the first.
        Assert.True(Vector3.Distance(p0, p1) > 1e-3f, "the item did not follow the pointer");
        // For a way of d the first step is 0.85d and the second 0.85 × 0.15d = 0.1275d, a ratio of
        // 0.15. A share that depended on frame time would give different ratios at 30 and 120
        // frames a second.
        Assert.Equal(0.15f, Vector3.Distance(p1, p2) / Vector3.Distance(p0, p1), 3);
        Assert.Equal(p0.Z, p2.Z);
    }

    [Fact]
    public void An_item_picked_up_while_it_still_flies_from_its_generator_is_carried_at_full_size()
    {
        using var game = TestGame.OnBoard();
        // The rows are saved before the tap, because the cell the generator fills is found only by
        // comparing them with the board afterwards.
        var before = Enumerable.Range(0, game.Field.Height).Select(game.Row).ToArray();

        game.Host.Tap(game.ScreenOfCell((3, 1)));
        var cell = FirstChangedCell(game, before);
        var node = ViewAt(game, cell).ViewObject!;
        // No extra frames are stepped after the tap, so the drag catches the item in flight,
        // before it has grown to full size.
        game.HoldDrag(from: cell, to: (3, 4));

        Assert.Same(node, ((M2ItemViewModel)game.Board!.DragAndDrop!.Target!).ViewObject);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    /// <summary>
    /// Compares the board with saved rows, from y = 0 up and from x = 0 within a row, and returns
    /// the first cell that differs. Each row is split at spaces, so a word's index is its x. It
    /// throws when nothing changed, rather than hand back a cell that would mislead the test.
    /// </summary>
    private static (int x, int y) FirstChangedCell(TestGame game, string[] rowsBefore)
    {
        for (var y = 0; y < game.Field.Height; y++)
        {
            var now = game.Row(y).Split(' ');
            var then = rowsBefore[y].Split(' ');
            for (var x = 0; x < now.Length; x++)
                if (now[x] != then[x])
                    return (x, y);
        }
        throw new InvalidOperationException("nothing new on the board");
    }

    [Fact]
    public void A_hint_waits_for_both_items_to_rest()
    {
        using var game = TestGame.OnBoard();
        var animator = game.Board!.Animator!;
        var moving = ViewAt(game, (1, 3));
        var visual = moving.ViewObject!.GetComponent<M2ItemAnimator>()!;

        // Set by hand in place of a real slide; one moving partner is enough to hold the hint
        // back.
        moving.IsMoving.Value = true;
        animator.Hint(P((1, 3)), P((5, 3)), 1);
        Assert.NotEqual(EnumM2ItemAnim.Hint, visual.CurrentAnim);

        moving.IsMoving.Value = false;
        animator.Hint(P((1, 3)), P((5, 3)), 1);
        Assert.Equal(EnumM2ItemAnim.Hint, visual.CurrentAnim);
        game.Host.Step(10);
        // The partner at (5, 3) lies to the right of (1, 3), so the lean must have a positive X.
        Assert.True(visual.Target!.LocalPosition.X > 0, "the left shell leans right, towards its partner");
    }

    [Fact]
    public void A_cauldron_s_pot_landing_from_its_order_knocks_twice_as_it_rocks_on_its_cell()
    {
        using var game = TestGame.OnBoard();
        var heard = Listen(game);
        var configs = game.Factory.Get<IConfigs>();
        var pot = configs.Find<ProtoM2ItemWrapper>("@liveops/crazy_cauldrons/silver_pot")!;
        var prize = configs.Find<ProtoM2Item>("@m2/items/shells/shell_3")!;
        var screen = game.Board!;
        // The card only marks where the flight starts, away from the board's cells, so that the
        // pot has a way to travel.
        var card = new Node("card", screen.Node) { Position = new Vector3(-2, 1, 0) };
        var order = new Order { Id = 91 };
        var processor = screen.RewardsProcessor!;
        using (
            var transaction = game.Factory.Get<IEconomics>().GetContext(game.Factory.Get<Analytic>().DebugEconomics())
        )
            processor.RewardsProcess([prize], transaction, order, EnumActivityType.CRAZY_CAULDRONS, pot);
        // The rewards are processed and the transaction disposed before any animation starts;
        // StartAnimation is then given the same order and activity.
        var knock = "sounds/board/parcel_stir";
        var landing = game.Factory.Get<ConfM2E>().sounds.storage_item_drop;

        _ = processor.StartAnimation(card, order, EnumActivityType.CRAZY_CAULDRONS, 0f, 0f, 0f, "");
        // Stops at the second knock, or after 240 frames so that a missing sound fails the test
        // instead of hanging it. The exact count is checked below.
        for (var frame = 0; frame < 240 && heard.Names.Count(n => n == knock) < 2; frame++)
            game.Host.Step();

        // The pot must already be in its idle animation when the second knock sounds. If it is not
        // on the board, the lookup gives null and this comparison fails.
        Assert.Equal(EnumM2ItemAnim.Idle, AnimatorOf(game, pot)?.CurrentAnim);
        Assert.Equal(2, heard.Names.Count(n => n == knock));
        // The knocks come with the swings, after the pot has landed.
        Assert.True(heard.Names.Contains(landing) && heard.Names.IndexOf(knock) > heard.Names.IndexOf(landing));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Searches row by row and takes the first item with the given id. The result is null if there
    /// is no such item, and also if that first one has no view, even when a later one has.
    /// </summary>
    private static M2ItemAnimator? AnimatorOf(TestGame game, ProtoM2Item proto) =>
        (
            from y in Enumerable.Range(0, game.Field.Height)
            from x in Enumerable.Range(0, game.Field.Width)
            where game.At((x, y))?.id == proto.id
            select ViewAt(game, (x, y)).ViewObject?.GetComponent<M2ItemAnimator>()
        ).FirstOrDefault();
}
