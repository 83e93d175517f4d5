/*
 * Keeps a booster's views in step while it is dragged, moved, used up or spent on a target.
 * Beginning a drag records a half-transparent copy under the booster's cell; ending the drag
 * destroys that copy, while using the booster turns it into the look played on the target. A move
 * ends the drag itself once its flight lands. The target then either just disappears or gives way
 * to a result spawned in its cell.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Animation;

// Boosters: the copy left behind while one is dragged, its use on a target and the target's result.
public partial class M2MainAnimator
{
    /// <summary>
    /// Keyed by cell alone, without the layer, so a new copy replaces an earlier one at the same
    /// position on any layer.
    /// </summary>
    private readonly List<M2DuplicateM2ItemView> _duplicateBoosters = [];

    /// <summary>A half-transparent copy left in a booster's cell while the booster is dragged.</summary>
    public sealed record M2DuplicateM2ItemView(M2Pos Pos, Node Duplicate);

    /// <summary>
    /// Takes the copy out of the list as well as returning it, so the caller must destroy it or
    /// play it to its end.
    /// </summary>
    private Node? GetDuplicate(M2Pos cell)
    {
        for (var i = _duplicateBoosters.Count - 1; i >= 0; i--)
        {
            if (_duplicateBoosters[i].Pos != cell)
                continue;
            var duplicate = _duplicateBoosters[i].Duplicate;
            _duplicateBoosters.RemoveAt(i);
            return duplicate;
        }
        return null;
    }

    private static void SetSpritesAlpha(Node node, float alpha)
    {
        foreach (var sprite in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            sprite.Alpha = alpha;
    }

    public void OnBoosterBeginDrag(EnumM2FieldLayer layer, M2Pos pos)
    {
        // Health counts the uses left beyond the one being dragged; at 0 nothing would stay in the
        // cell, so no copy is made.
        if (ItemAt(layer, pos) is not { IsEmpty: false } item || item.Health == 0)
            return;
        if (ObjectAt(layer, pos) is not { } node || _fieldView is null)
            return;
        DestroyGO(GetDuplicate(pos));
        if (_fieldView.NewItemView(layer, item, pos, clone: true) is not { } duplicate)
            return;
        _duplicateBoosters.Add(new M2DuplicateM2ItemView(pos, duplicate));
        duplicate.LocalScale = Vector3.One;
        duplicate.Name = "duplicateBooster";
        // With a Health of 3 the dragged view shows 1 and the copy 3; ending the drag puts 3 + 1 =
        // 4 back on the view.
        SetUse(node, 1);
        SetUse(duplicate, item.Health);
        SetSpritesAlpha(duplicate, 0.5f);
    }

    public void OnBoosterEndDrag(EnumM2FieldLayer layer, M2Pos pos)
    {
        DestroyGO(GetDuplicate(pos));
        if (ViewAt(layer, pos) is { } view && ItemAt(layer, pos) is { IsEmpty: false } item)
            SetUse(ObjectOf(view), item.Health + 1);
    }

    public void MoveBooster(M2Pos from, M2Pos to)
    {
        var source = ViewAt(from);
        if (ObjectOf(source) is not { } node)
            return;
        if (from != to && ViewAt(to) is { } target)
        {
            // Read before the binding below, which exchanges the nodes of the two views;
            // afterwards the target view would give the booster's own node.
            var other = ObjectOf(target);
            Bind(source, other);
            Bind(target, node);
            if (other is not null)
                MoveToCell(other, from);
        }
        // Ends what the node was playing without running its completion, and puts its visual child
        // back at rest before the flight.
        GetM2ItemAnimator(node)?.StopAll();
        SetOnTopLayer(node);
        StraightTo(node, to, _settings._movementToCell, EnumM2ItemAnim.Move, () =>
        {
            // Uses the starting cell because the copy was recorded under it; until the flight
            // lands the copy stays there.
            OnBoosterEndDrag(EnumM2FieldLayer.Items, from);
            BackToItems(node);
            PlayIdleAnimation(EnumM2FieldLayer.Items, to);
        });
    }

    public void UseBooster(M2Pos from, M2Pos to)
    {
        // The dragged view jumps back to its cell without a flight, since the copy takes its place
        // on the target.
        if (ObjectAt(from) is { } node && ItemAt(from) is { IsEmpty: false } item)
        {
            SetUse(node, item.Health + 1);
            node.LocalPosition = GridPos(from);
        }
        // Taking the copy out of the list here keeps a later end of drag on this cell from
        // destroying it halfway through its animation.
        if (GetDuplicate(from) is not { IsDestroyed: false } duplicate)
            return;
        SetOnTopLayer(duplicate);
        duplicate.LocalPosition = GridPos(to);
        SetUse(duplicate, 1);
        SetSpritesAlpha(duplicate, 1);
        Play(duplicate, _settings._animUseBooster, EnumM2ItemAnim.Destroy, Destroy, 0);
    }

    public void DeleteBooster(M2Pos from, M2Pos to)
    {
        var view = ViewAt(from);
        if (ObjectOf(view) is not { } node)
            return;
        SetOnTopLayer(node);
        node.LocalPosition = GridPos(to);
        Release(node, view!);
        Play(node, _settings._animDeleteBooster, EnumM2ItemAnim.Destroy, Destroy, 0);
    }

    public void DeleteAndSpawnBoosterTarget(M2Pos pos)
    {
        // The item must still be in the cell, as the copy's look is built from it; with an empty
        // cell no result is spawned either.
        if (ItemAt(pos) is not { IsEmpty: false } item || _fieldView is null)
            return;
        // The leaving look is a copy; the cell's own view stays for the result.
        if (_fieldView.NewItemView(EnumM2FieldLayer.Items, item, pos, clone: true) is { } copy)
        {
            copy.LocalScale = Vector3.One;
            Play(copy, _settings._animDeleteBoosterTarget, EnumM2ItemAnim.Destroy, Destroy, 0);
        }
        // Runs in the same call, so the result appears while the old look is still leaving, and
        // also when no copy could be made.
        SpawnBoosterResult(pos);
    }

    public void DeleteBoosterTarget(M2Pos pos)
    {
        var view = ViewAt(pos);
        if (ObjectOf(view) is not { } node)
            return;
        Release(node, view!);
        Play(node, _settings._animDeleteBoosterTarget, EnumM2ItemAnim.Destroy, Destroy, 0);
    }

    public void SpawnBoosterResult(M2Pos pos)
    {
        FastSpawn(EnumM2FieldLayer.Items, pos);
        // Looked up only after the spawn, so that the animation plays on the node the cell holds
        // now.
        if (ObjectAt(pos) is not { } node)
            return;
        node.SetAsFirstSibling();
        _sounds?.Spawn();
        Play(node, _settings._animSpawnBoosterResult, EnumM2ItemAnim.Spawn, IdleAt(pos), 0);
    }
}
