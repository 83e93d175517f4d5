using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.Game.Tutorial.Overlay;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tutorial;

/// <summary>
/// What a lesson needs to know of the open board: its cells in world space, a generator to tap, two equal items to
/// merge, and an order ready to deliver.
/// </summary>
public static class TutorialBoard
{
    public const string CompleteGoalTag = "CompleteGoal";

    // Scripts ask for the board every frame: one search list is kept and reused.
    [ThreadStatic]
    private static List<UIM2Screen>? _found;

    public static UIM2Screen? Screen(World? world)
    {
        if (world is null)
            return null;
        var found = _found ??= [];
        try
        {
            var scenes = world.Scenes;
            for (var i = 0; i < scenes.Count; i++)
                foreach (var root in scenes[i].Roots)
                {
                    found.Clear();
                    root.GetComponentsInChildren(found);
                    foreach (var screen in found)
                        if (!screen.IsDestroyed && screen.M2E is not null && screen.FieldView is not null)
                            return screen;
                }
            return null;
        }
        finally
        {
            found.Clear();
        }
    }

    public static int ItemCount(UIM2Screen? screen)
    {
        // Lessons ask every frame: a plain walk over the cells, with no counting delegate.
        var count = 0;
        if (screen?.M2E is not { } board)
            return count;
        var field = board.FieldItem;
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (field.IsValid(EnumM2FieldLayer.Items, pos) && !field.At(EnumM2FieldLayer.Items, pos)!.IsEmpty)
                count++;
        }
        return count;
    }

    /// <summary>The generator nearest the middle of the board, where a finger finds it first; none without one.</summary>
    public static M2Pos Generator(UIM2Screen? screen)
    {
        var found = M2Pos.None;
        if (screen?.M2E is not { } board || screen.FieldView is not { } view)
            return found;
        var best = float.MaxValue;
        var middle = new Vector2((view.Width - 1) / 2f, (view.Height - 1) / 2f);
        M2Extensions.ForeachUnlockedItems(board.FieldItem, (pos, item) =>
        {
            var distance = Vector2.Distance(new Vector2(pos.x, pos.y), middle);
            if (item.Proto?.click_single_spec is ConfM2SpawnerBehaviour && distance < best)
            {
                best = distance;
                found = pos;
            }
        });
        return found;
    }

    // A lesson waiting for a merge asks every frame, so the candidates go into a list kept for the next time.
    [ThreadStatic]
    private static List<(M2Pos Pos, IM2Item Item)>? _candidates;

    /// <summary>Two cells whose items merge, the one met first in scan order first; none and none without a pair.</summary>
    public static (M2Pos From, M2Pos To) MergePair(UIM2Screen? screen, M2MergeRule rule)
    {
        if (screen?.M2E is not { } board)
            return (M2Pos.None, M2Pos.None);
        var field = board.FieldItem;
        var items = _candidates ??= [];
        items.Clear();
        // The unlocked items in the order the board's own walk meets them, without a closure for each ask.
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (
                field.IsValid(EnumM2FieldLayer.Items, pos)
                && field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item
                && M2Extensions.IsInteractablePos(field, pos)
                && M2Extensions.IsMovable(item)
                && M2Extensions.IsMergeable(item)
            )
                items.Add((pos, item));
        }
        for (var i = 0; i < items.Count; i++)
        for (var j = i + 1; j < items.Count; j++)
            if (rule.IsMatch(items[i].Item, items[j].Item))
            {
                var pair = (items[i].Pos, items[j].Pos);
                items.Clear();
                return pair;
            }
        items.Clear();
        return (M2Pos.None, M2Pos.None);
    }

    public static Vector3 Cell(UIM2Screen? screen, M2Pos pos) =>
        screen?.FieldView?.TileGrid.GridPosToUIPos(pos) ?? Vector3.Zero;

    /// <summary>A corner of the cell: -1 the lower left, +1 the upper right.</summary>
    public static Vector3 Corner(UIM2Screen? screen, M2Pos pos, float side)
    {
        if (screen?.FieldView?.TileGrid is not { } grid)
            return Vector3.Zero;
        return grid.GridPosToUIPos(pos) + grid.GetCellSize() * (side / 2);
    }

    /// <summary>The card of the first order ready to deliver, marked as the place to press; null when none is.</summary>
    public static TutorialFocusTarget? ReadyOrder(UIM2Screen? screen)
    {
        if (screen?.Orders is not { } orders)
            return null;
        foreach (var model in orders.ActiveOrderPool)
        {
            if (!model.IsReadyToFinish.Value || model.CardObject is not { IsDestroyed: false } card)
                continue;
            var focus = card.GetComponent<TutorialFocusTarget>() ?? card.AddComponent<TutorialFocusTarget>();
            focus.Tag = CompleteGoalTag;
            // The hand taps the ribbon from above, clear of the items the order asks for below it, and small enough
            // to end short of the counters above the cards.
            focus.ArrowTarget = card.Find("Ready/HandSpot") ?? card.Find("Ready") ?? card;
            focus.ArrowAngle = 180;
            focus.HandScale = 0.5f;
            focus.UseHand = true;
            return focus;
        }
        return null;
    }

    // The buttons along the board's foot, which the lessons point at and a player reaches for while the board is free.
    private static readonly string[] FootControls = ["Home", "Cupboard", "InventoryBox", "GeneratorMultiplier"];

    // The events' widgets that a wide board shows in the room beside it.
    private static readonly string[] EventWidgets = ["MainEvent", "FastDerby", "Zaruvize"];

    // Room left between the lifted words and the row below them, in world units.
    private const float FootGap = 0.05f;

    /// <summary>
    /// Lifts the lesson's words, once set at the foot of the board, off its row of Home and the boxes when they stand
    /// over it, as in a portrait or near-square window with no room beside the row: they then stand just above it,
    /// over the panel that names the tapped item, and step aside while it names one on a free board. Words already
    /// clear of the row stay where they are. A window wide
    /// enough for the wide board has that room: there the words stand in it instead.
    /// </summary>
    public static void KeepFootClear(UIM2Screen? screen, UITutorial? overlay)
    {
        if (screen is null || overlay?.TextBubble is not { ActiveSelf: true } bubble)
            return;
        if (bubble.GetComponent<RectTransform>() is not { } rect)
            return;
        if (StandBesideTheBoard(screen, overlay, rect))
            return;
        var words = rect.WorldRect;
        var top = float.NegativeInfinity;
        foreach (var name in FootControls)
            if (
                screen.Node.FindDeep(name) is { ActiveInHierarchy: true } node
                && node.GetComponent<RectTransform>()?.WorldRect is { } control
                && control.Intersect(words) is { Width: > 0, Height: > 0 }
            )
                top = MathF.Max(top, control.YMax);
        if (top > float.NegativeInfinity)
            bubble.Position += new Vector3(0, top + FootGap - words.Y, 0);
        if (screen.Node.GetComponentInChildren<Board.ItemWidget.M2ItemInfoWidgetViewModelHolder>() is { } panel)
            LessonWordsStepAside.Watch(overlay, panel);
    }

    /// <summary>
    /// While the board is wide its panels stand beside it, and right of the board there is room between the panel
    /// that names the tapped item, at the top, and the row of Home and the boxes, at the foot. The words stand in the
    /// middle of that room, made smaller where it is narrower than they are, as it is in the least wide of such
    /// windows. False, and the words untouched, when the board is not wide or has no room beside it.
    /// </summary>
    private static bool StandBesideTheBoard(UIM2Screen screen, UITutorial overlay, RectTransform words)
    {
        if (
            screen.World?.Camera is not { } camera
            || !WideBoardRect.IsWide(camera)
            || screen.FieldView is not { } view
            || overlay.Node.GetComponent<RectTransform>()?.WorldRect is not { } area
        )
            return false;
        var first = Corner(screen, new M2Pos(0, 0), -1);
        var last = Corner(screen, new M2Pos(view.Width - 1, view.Height - 1), 1);
        var (left, right) = (MathF.Max(first.X, last.X) + FootGap, area.XMax - FootGap);
        var (bottom, top) = (area.Y + FootGap, area.YMax - FootGap);
        foreach (var name in FootControls)
            if (
                screen.Node.FindDeep(name) is { ActiveInHierarchy: true } node
                && node.GetComponent<RectTransform>()?.WorldRect is { } control
                && control.XMax > left
            )
                bottom = MathF.Max(bottom, control.YMax + FootGap);
        // The events' widgets that stand in that room keep the edge by the board: the words stand beyond them.
        foreach (var name in EventWidgets)
            if (
                screen.Node.FindDeep(name) is { ActiveInHierarchy: true } node
                && node.GetComponent<RectTransform>()?.WorldRect is { } widget
                && widget.XMax > left
                && widget.X < right
                && widget.YMax > bottom
                && widget.Y < top
            )
                left = MathF.Max(left, widget.XMax + FootGap);
        if (
            screen.Node.GetComponentInChildren<Board.ItemWidget.M2ItemInfoWidgetViewModelHolder>()
                is { Node.ActiveInHierarchy: true } panel
            && panel.Node.GetComponent<RectTransform>()?.WorldRect is { } named
            && named.XMax > left
        )
            top = MathF.Min(top, named.Y - FootGap);
        var own = words.WorldRect;
        var scale = own.Width > 0 && own.Height > 0 ? words.Node.LocalScale.X : 0;
        if (right <= left || top <= bottom || scale <= 0)
            return false;
        scale *= MathF.Min(1, MathF.Min((right - left) / own.Width, (top - bottom) / own.Height));
        words.Node.LocalScale = new Vector3(scale, scale, 1);
        var placed = words.WorldRect;
        var centre = new Vector2((left + right) / 2, (bottom + top) / 2);
        words.Node.Position += new Vector3(centre - placed.Center, 0);
        return true;
    }

    /// <summary>
    /// Lowers the lesson's words, once set at the top of the board, off the order strip when they stand over its
    /// cards: they then stand just under the row, over the board's top, so the orders and the items they ask for stay
    /// in view. Words already clear of the row stay where they are.
    /// </summary>
    public static void KeepOrdersClear(UIM2Screen? screen, UITutorial? overlay)
    {
        if (screen?.Orders?.Node.Find("Row")?.GetComponent<RectTransform>()?.WorldRect is not { } row)
            return;
        if (
            overlay?.TextBubble is not { ActiveSelf: true } bubble
            || bubble.GetComponent<RectTransform>() is not { } rect
        )
            return;
        var words = rect.WorldRect;
        if (row.Intersect(words) is { Width: > 0, Height: > 0 })
            bubble.Position += new Vector3(0, row.Y - FootGap - words.YMax, 0);
    }
}
