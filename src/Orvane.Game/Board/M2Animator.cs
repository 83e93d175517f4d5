/*
 * Turns board events into tweens on the item views that the field view holds for each cell. A view
 * has two animated nodes: the item node carries the position in the field, and its visual child
 * carries scale and small offsets, so a glide and a scale change can run side by side. Run plays
 * the tweens and keeps the current one for each node in a shared dictionary. Methods that remove a
 * view detach it from its model first and destroy it when the tween ends. Spawn and pop methods
 * need the new view to stand in its cell already, and otherwise animate nothing.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>
/// The board's animations: items lift and follow the pointer, merges pop, spawns arc out of their source and
/// removed items shrink away. Each cell's view is animated through its visual child, so its node keeps the cell.
/// </summary>
public sealed class M2Animator(M2FieldView fieldView, Tweens tweens, M2SoundManager? sounds = null) : IM2Animator
{
    private const float MoveSeconds = 0.18f;
    private const float SpawnSeconds = 0.32f;
    private const float PopSeconds = 0.28f;
    private const float LiftScale = 1.15f;
    /// <summary>
    /// Keyed by item node for flights and by visual child for scales, nudges and shakes, so the two
    /// kinds do not cut each other off.
    /// </summary>
    private readonly Dictionary<Node, Tween> _running = new();

    public float DelayBeforeDropTargetHighlight => 0.3f;

    public float DelayBeforeFlyResourceVFXFromM2Item => 0.15f;

    public float DelayBetweenFlyResourceVFXFromM2Item => 0.08f;

    /// <summary>
    /// Lifts the items off their cells: each view passes to a cloned model, and the cell's own
    /// model is reset. Cells without a model are skipped, so the result can be shorter than the
    /// input.
    /// </summary>
    public IReadOnlyList<IM2ItemViewModel> StartMoveFromField(IReadOnlyList<M2Pos> cells)
    {
        var moving = new List<IM2ItemViewModel>(cells.Count);
        foreach (var cell in cells)
        {
            if (fieldView.At(EnumM2FieldLayer.Items, cell) is not M2ItemViewModel model)
                continue;
            var copy = model.Clone();
            copy.SetViewObject(model.ViewObject);
            // The view must listen to the copy before the reset below; otherwise clearing the
            // original's icon would blank the view that is being moved.
            model.ViewObject?.GetComponent<M2ItemView>()?.Bind(copy);
            model.Reset();
            moving.Add(copy);
        }
        return moving;
    }

    public void AttachFromUIPos(M2Pos pos) => Pop(pos, from: 0f);

    public void SpawnFromUIPos(M2Pos pos, Vector3 start) => Arc(pos, start, () => sounds?.SpawnFromUIPos());

    /// <summary>
    /// The generator's sound starts at once and depends on the item at the target, so that item
    /// must be in the field already; an empty cell gives no generator sound. The plain spawn sound
    /// follows on landing.
    /// </summary>
    public void SpawnFromGenerator(M2Pos from, M2Pos to)
    {
        Arc(to, fieldView.TileGrid.GridPosToUIPos(from));
        Squash(from);
        sounds?.SpawnFromGenerator(ItemAt(to));
    }

    public void SpawnFromItem(M2Pos from, M2Pos to) => Arc(to, fieldView.TileGrid.GridPosToUIPos(from));

    /// <summary>Two items that could merge lean towards each other; a hint on one cell makes its item bob.</summary>
    public void Hint(M2Pos from, M2Pos to, float duration)
    {
        if (duration <= 0)
            return;
        if (from == to)
        {
            Nudge(from, new Vector3(0, 0.14f, 0), duration);
            return;
        }
        var direction = fieldView.TileGrid.GridPosToUIPos(to) - fieldView.TileGrid.GridPosToUIPos(from);
        // Normalizing a zero vector would give NaN positions.
        if (direction.Length() <= 0)
            return;
        // The lean has a fixed length whatever the distance: for a partner to the right, this item
        // moves by (0.18, 0, 0) and the partner by (-0.18, 0, 0).
        var nudge = Vector3.Normalize(direction) * 0.18f;
        Nudge(from, nudge, duration);
        Nudge(to, -nudge, duration);
    }

    /// <summary>
    /// Half the duration goes out and half comes back, ending at zero. Only the visual moves, so
    /// the node's cell position is untouched.
    /// </summary>
    private void Nudge(M2Pos pos, Vector3 offset, float duration)
    {
        if (Visual(pos) is not { } visual)
            return;
        var sequence = new Sequence();
        sequence.Append(Move3(visual, Vector3.Zero, offset, duration / 2, v => visual.LocalPosition = v));
        sequence.Append(
            Move3(visual, offset, Vector3.Zero, duration / 2, v => visual.LocalPosition = v).SetEase(Ease.OutBack)
        );
        Run(visual, sequence);
    }

    /// <summary>
    /// Finishes the tween held for the visual. The entry is removed first, so the completion
    /// handler set in Run finds nothing left to clear. Flights are keyed by the node and carry on.
    /// </summary>
    public void Stop(M2Pos pos)
    {
        if (Visual(pos) is { } visual && _running.Remove(visual, out var tween))
            tween.Complete();
    }

    /// <summary>
    /// M2ItemView writes the same icon colour when it refreshes, so a later change of the model's
    /// icon or opened state replaces this tint.
    /// </summary>
    public void StartCooldown(M2Pos pos)
    {
        Tint(pos, new Color(0.7f, 0.7f, 0.75f, 1f));
        sounds?.StartCooldown();
    }

    public void EndCooldown(M2Pos pos)
    {
        Tint(pos, Color.White);
        sounds?.EndCooldown();
        Pop(pos, from: 0.85f);
    }

    public void Delete(M2Pos pos) => ShrinkAway(pos);

    public void OnBoosterBeginDrag(EnumM2FieldLayer layer, M2Pos pos) => BeginDrag(pos);

    public void OnBoosterEndDrag(EnumM2FieldLayer layer, M2Pos pos) => EndDrag(pos);

    public void MoveBooster(M2Pos from, M2Pos to) => Move(from, to);

    public void UseBooster(M2Pos from, M2Pos to) => MergeStart(from, to);

    /// <summary>
    /// Only the booster shrinks away; the target cell is left as it is.
    /// </summary>
    public void DeleteBooster(M2Pos from, M2Pos to) => ShrinkAway(from);

    public void DeleteAndSpawnBoosterTarget(M2Pos pos) => Pop(pos, from: 0f);

    public void DeleteBoosterTarget(M2Pos pos) => ShrinkAway(pos);

    public void SpawnBoosterResult(M2Pos pos)
    {
        Pop(pos, from: 0f);
        sounds?.Spawn();
    }

    public void SpawnFromBooster(M2Pos from, M2Pos to) => SpawnFromItem(from, to);

    public void Sell(M2Pos pos)
    {
        ShrinkAway(pos);
        sounds?.Sell();
    }

    public void ConvertFrom(M2Pos pos) => ShrinkAway(pos);

    public void ConvertTo(M2Pos pos)
    {
        Pop(pos, from: 0f);
        sounds?.Spawn();
    }

    public void Spawn(M2Pos pos)
    {
        Pop(pos, from: 0f);
        sounds?.SpawnFromUIPos();
    }

    public void BeforeSelect(M2Pos pos)
    {
        Scale(pos, 0.92f, 0.06f);
        sounds?.BeforeSelect();
    }

    /// <summary>
    /// Starts at 0.92, the scale BeforeSelect shrinks to, so the press and the pop join without a
    /// jump.
    /// </summary>
    public void Select(M2Pos pos)
    {
        Pop(pos, from: 0.92f);
        sounds?.Select();
    }

    /// <summary>
    /// Moves the view that stands at <paramref name="from"/> to <paramref name="to"/>; a view already standing there
    /// goes the other way, so one call both moves and swaps. The views change cells at once, the motion follows.
    /// </summary>
    public void Move(M2Pos from, M2Pos to)
    {
        // A move onto its own cell sends the view home, for example after it was dragged off its
        // place.
        if (from == to)
        {
            if (Node(from) is { } home)
                Glide(home, from);
            return;
        }
        if (fieldView.At(EnumM2FieldLayer.Items, from) is not M2ItemViewModel source)
            return;
        var target = fieldView.At(EnumM2FieldLayer.Items, to) as M2ItemViewModel;
        // Both views are read before any rebinding, because Rebind overwrites the models' view
        // references. A destroyed view counts as none.
        var moving = source.ViewObject is { IsDestroyed: false } a ? a : null;
        var other = target?.ViewObject is { IsDestroyed: false } b ? b : null;
        Rebind(source, other);
        if (target is not null)
            Rebind(target, moving);
        if (moving is not null)
            Glide(moving, to);
        if (other is not null)
            Glide(other, from);
    }

    /// <summary>
    /// The model's reference is set separately because the view may be null, and then there is no
    /// Bind call to set it.
    /// </summary>
    private static void Rebind(M2ItemViewModel model, Node? view)
    {
        model.SetViewObject(view);
        view?.GetComponent<M2ItemView>()?.Bind(model);
    }

    /// <summary>
    /// Position and scale run as two tweens with different owners; the second brings an item lifted
    /// to 1.15 back to 1.
    /// </summary>
    private void Glide(Node node, M2Pos cell)
    {
        fieldView.SetToLayer(node, EnumM2FieldLayer.Items);
        // Grid positions have Z 0, so the node's own depth is kept to preserve it during the
        // flight.
        var target = fieldView.TileGrid.GridPosToUIPos(cell) with { Z = node.Position.Z };
        // The start position is read before Run completes an older tween, so the new motion begins
        // where the view was last seen.
        Run(node, Move3(node, node.Position, target, MoveSeconds, v => node.Position = v).SetEase(Ease.OutBack));
        if (node.GetComponent<M2ItemView>() is { } view)
            Run(
                view.Visual,
                Move3(view.Visual, view.Visual.LocalScale, Vector3.One, MoveSeconds, v => view.Visual.LocalScale = v)
            );
    }

    public void Concat(M2Pos from, M2Pos to) => MergeStart(from, to);

    /// <summary>Both partners leave their cells at once and fly together; the merged item's view comes after.</summary>
    public void MergeStart(M2Pos from, M2Pos to)
    {
        // The sound is chosen by the item the field holds at the target at the time of this call.
        sounds?.Merge(ItemAt(to));
        var target = fieldView.TileGrid.GridPosToUIPos(to);
        foreach (var cell in new[] { from, to })
        {
            if (
                fieldView.At(EnumM2FieldLayer.Items, cell)
                is not M2ItemViewModel { ViewObject: { IsDestroyed: false } node } model
            )
                continue;
            // Both sides of the link are cut: the cell can take the merged item's view, and later
            // model changes cannot alter the one flying out. Unbound, the view keeps its last
            // look.
            model.SetViewObject(null);
            node.GetComponent<M2ItemView>()?.Bind(null);
            var visual = node.GetComponent<M2ItemView>()!.Visual;
            var end = target with { Z = node.Position.Z };
            var sequence = new Sequence();
            sequence.Append(Move3(node, node.Position, end, 0.1f, v => node.Position = v));
            sequence.Join(Move3(visual, visual.LocalScale, new Vector3(0.4f), 0.1f, v => visual.LocalScale = v));
            // The node goes only after the joined flight and shrink of 0.1 seconds have finished.
            sequence.AppendCallback(() => node.Destroy());
            Run(node, sequence);
        }
    }

    /// <summary>
    /// Grows the merged item's view from nothing to 1.25 in 0.168 seconds and settles it at 1 in
    /// another 0.112. Without a view in the cell there are no sparks either.
    /// </summary>
    public void MergeEnd(M2Pos pos)
    {
        if (Visual(pos) is not { } visual)
            return;
        var sequence = new Sequence();
        sequence.Append(Move3(visual, Vector3.Zero, new Vector3(1.25f), PopSeconds * 0.6f, v => visual.LocalScale = v));
        sequence.Append(Move3(visual, new Vector3(1.25f), Vector3.One, PopSeconds * 0.4f, v => visual.LocalScale = v));
        Run(visual, sequence);
        Sparks(pos);
    }

    /// <summary>
    /// The sound plays even when the cell has no view to shake.
    /// </summary>
    public void Hit(EnumM2FieldLayer layer, M2Pos pos)
    {
        if (fieldView.At(layer, pos) is M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
            Shake(node.GetComponent<M2ItemView>()!.Visual);
        sounds?.Hit();
    }

    public void BeginDrag(M2Pos pos)
    {
        Scale(pos, LiftScale, 0.08f);
    }

    public void EndDrag(M2Pos pos) => Scale(pos, 1f, 0.08f);

    public void StopDrag(M2Pos pos)
    {
        if (fieldView.At(EnumM2FieldLayer.Items, pos) is M2ItemViewModel model)
            ReturnItemViewToPlace(model, pos);
    }

    /// <summary>
    /// Works from the view model rather than the cell, so it also serves a copy from
    /// StartMoveFromField, whose original cell has been reset.
    /// </summary>
    public void ReturnItemViewToPlace(IM2ItemViewModel view, M2Pos pos)
    {
        if (view is not M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
            return;
        var target = fieldView.TileGrid.GridPosToUIPos(pos) with { Z = node.Position.Z };
        Run(node, Move3(node, node.Position, target, MoveSeconds, v => node.Position = v).SetEase(Ease.OutBack));
        if (node.GetComponent<M2ItemView>() is { } itemView)
            Run(
                itemView.Visual,
                Move3(itemView.Visual, itemView.Visual.LocalScale, Vector3.One, MoveSeconds, v =>
                    itemView.Visual.LocalScale = v
                )
            );
    }

    public void ClickBlock(M2Pos pos)
    {
        // The Node and Visual helpers read the items layer, so a block has to be looked up
        // directly.
        if (fieldView.At(EnumM2FieldLayer.Blocks, pos) is M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
            Shake(node.GetComponent<M2ItemView>()!.Visual);
    }

    public void Highlight(M2Pos pos)
    {
        if (Visual(pos) is not { } visual)
            return;
        var sequence = new Sequence();
        sequence.Append(Move3(visual, Vector3.One, new Vector3(1.12f), 0.15f, v => visual.LocalScale = v));
        sequence.Append(Move3(visual, new Vector3(1.12f), Vector3.One, 0.15f, v => visual.LocalScale = v));
        Run(visual, sequence);
    }

    /// <summary>
    /// Gives null for a cell without a model, without a view or with a destroyed view, which lets
    /// callers skip the animation with one check.
    /// </summary>
    private Node? Node(M2Pos pos) =>
        fieldView.At(EnumM2FieldLayer.Items, pos) is M2ItemViewModel { ViewObject: { IsDestroyed: false } node }
            ? node
            : null;

    private Node? Visual(M2Pos pos) => Node(pos)?.GetComponent<M2ItemView>()?.Visual;

    /// <summary>
    /// Overshoots before settling: from 0.85 the scale climbs to 1.15 in 0.168 seconds, then drops
    /// to 1 in 0.112.
    /// </summary>
    private void Pop(M2Pos pos, float from)
    {
        if (Visual(pos) is not { } visual)
            return;
        var sequence = new Sequence();
        sequence.Append(
            Move3(visual, new Vector3(from), new Vector3(1.15f), PopSeconds * 0.6f, v => visual.LocalScale = v)
        );
        sequence.Append(Move3(visual, new Vector3(1.15f), Vector3.One, PopSeconds * 0.4f, v => visual.LocalScale = v));
        Run(visual, sequence);
    }

    /// <summary>A new item flies from its source along an arc while it grows to full size.</summary>
    private IM2Item ItemAt(M2Pos pos) =>
        fieldView.FieldItem.IsValid(EnumM2FieldLayer.Items, pos)
            ? fieldView.FieldItem.At(EnumM2FieldLayer.Items, pos)!
            : fieldView.FieldItem.ItemFactory.CreateEmpty();

    private void Arc(M2Pos to, Vector3 start) => Arc(to, start, () => sounds?.Spawn());

    /// <summary>
    /// The callback runs when the flight ends, which lets each kind of spawn choose its landing
    /// sound.
    /// </summary>
    private void Arc(M2Pos to, Vector3 start, Action landed)
    {
        if (Node(to) is not { } node || Visual(to) is not { } visual)
            return;
        var end = fieldView.TileGrid.GridPosToUIPos(to) with { Z = node.Position.Z };
        var begin = start with { Z = node.Position.Z };
        // Longer flights rise higher: a distance of 4 gives a lift of 0.8 + 1 = 1.8.
        var lift = new Vector3(0, 0.8f + Vector3.Distance(begin, end) * 0.25f, 0);
        // The view is put at its source, small, before the tween starts, so it does not show at
        // full size in the target cell first.
        node.Position = begin;
        visual.LocalScale = new Vector3(0.3f);
        var flight = new Sequence();
        flight.Append(new ValueTween<float>(0f, 1f, SpawnSeconds, float.Lerp, t =>
            {
                // The factor 4t(1 - t) is 0 at both ends and 1 at t = 0.5, so the path starts and
                // lands exactly on its points and peaks halfway.
                var p = Vector3.Lerp(begin, end, t) + lift * (4 * t * (1 - t));
                node.Position = p;
                visual.LocalScale = new Vector3(0.3f + 0.7f * t);
            }).SetEase(Ease.OutSine));
        flight.AppendCallback(landed);
        Run(node, flight);
    }

    /// <summary>
    /// The source widens to 1.12 and flattens to 0.9 for a moment, as if pushing the new item out.
    /// </summary>
    private void Squash(M2Pos pos)
    {
        if (Visual(pos) is not { } visual)
            return;
        var sequence = new Sequence();
        sequence.Append(Move3(visual, Vector3.One, new Vector3(1.12f, 0.9f, 1), 0.07f, v => visual.LocalScale = v));
        sequence.Append(
            Move3(visual, new Vector3(1.12f, 0.9f, 1), Vector3.One, 0.12f, v => visual.LocalScale = v)
                .SetEase(Ease.OutBack)
        );
        Run(visual, sequence);
    }

    /// <summary>The view leaves its cell at once and shrinks away; the cell is free for a new view meanwhile.</summary>
    private void ShrinkAway(M2Pos pos)
    {
        if (
            fieldView.At(EnumM2FieldLayer.Items, pos)
            is not M2ItemViewModel { ViewObject: { IsDestroyed: false } node } model
        )
            return;
        // Clearing the model's reference and the binding frees the cell now, while the node lives
        // on until the callback below.
        model.SetViewObject(null);
        var view = node.GetComponent<M2ItemView>()!;
        view.Bind(null);
        var visual = view.Visual;
        var sequence = new Sequence();
        sequence.Append(
            Move3(visual, visual.LocalScale, Vector3.Zero, 0.18f, v => visual.LocalScale = v).SetEase(Ease.InBack)
        );
        sequence.AppendCallback(() => node.Destroy());
        Run(visual, sequence);
    }

    private void Scale(M2Pos pos, float to, float seconds)
    {
        if (Visual(pos) is { } visual)
            Run(visual, Move3(visual, visual.LocalScale, new Vector3(to, to, 1), seconds, v => visual.LocalScale = v));
    }

    /// <summary>
    /// Four steps of 0.04 seconds each; the last offset is 0, so the visual ends centred on its
    /// node.
    /// </summary>
    private void Shake(Node visual)
    {
        var sequence = new Sequence();
        foreach (var x in new[] { 0.06f, -0.06f, 0.04f, 0f })
            sequence.Append(
                Move3(visual, visual.LocalPosition, new Vector3(x, 0, 0), 0.04f, v => visual.LocalPosition = v)
            );
        Run(visual, sequence);
    }

    private void Tint(M2Pos pos, Color color)
    {
        if (Node(pos)?.GetComponent<M2ItemView>() is { } view)
            view.Icon.Color = color;
    }

    private void Sparks(M2Pos pos)
    {
        // The burst takes the board root's depth, since the grid position carries none.
        var centre = fieldView.TileGrid.GridPosToUIPos(pos) with { Z = fieldView.Root.Position.Z };
        MergeSparks.Burst(fieldView.Root, centre, tweens, fieldView.TileGrid.CellSize);
    }

    /// <summary>
    /// Vector3.Lerp does not clamp its factor, so an ease that runs past 1, such as OutBack, can
    /// overshoot the target.
    /// </summary>
    private static ValueTween<Vector3> Move3(Node link, Vector3 from, Vector3 to, float seconds, Action<Vector3> set)
    {
        var tween = new ValueTween<Vector3>(from, to, seconds, Vector3.Lerp, set);
        tween.SetLink(link);
        return tween;
    }

    /// <summary>One animation per object at a time: a new one finishes the old one first, so it ends in place.</summary>
    private void Run(Node owner, Tween tween)
    {
        // The old tween leaves the dictionary before it is completed, so its handler cannot touch
        // the entry made below.
        if (_running.Remove(owner, out var old) && old.IsAlive)
            old.Complete();
        _running[owner] = tween;
        tween.OnComplete(() =>
        {
            // A newer tween may hold the slot by now; without the identity check, a late
            // completion would drop the newer entry.
            if (_running.TryGetValue(owner, out var current) && current == tween)
                _running.Remove(owner);
        });
        tweens.Play(tween);
    }
}

/// <summary>Plays one of the board's named sounds.</summary>
public interface IBoardSounds
{
    /// <summary>
    /// M2SoundManager leaves out empty names for merge and generator sounds, but passes the fixed
    /// sounds on as configured.
    /// </summary>
    void Play(string name);
}
