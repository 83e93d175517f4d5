using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Board;

/// <summary>
/// Turns the board's events into what the player sees and hears: it finds a cell's item view, plays the settings'
/// animation on it, moves it along a path, starts effects and sounds, and returns the view to its idle animation or
/// lets it go. It never changes the board, except that a landed wrapper loses its blockers.
/// </summary>
/// <remarks>
/// The board's scripts change the field after they call the animator and never rebind views themselves, so the
/// animator keeps cells and views in step: a move carries the view (and a swapped partner's) to the new cell, and a
/// view that leaves the board is released from its cell at once, so a new item there gets a view of its own.
/// </remarks>
public class M2MainAnimator : IM2Animator
{
    private const float Epsilon = 0.00001f;
    private readonly M2Animator _settings;
    private readonly CancellationToken _token;
    private readonly List<M2DuplicateM2ItemView> _duplicateBoosters = [];
    private readonly Dictionary<M2Pos, string> _mergeVfxOverrides = [];
    private M2FieldView? _fieldView;
    private M2DragAndDrop? _dragAndDrop;
    private M2FieldItem? _fieldItem;
    private ConfM2E? _conf;
    private IM2VfxManager? _vfx;
    private M2SoundManager? _sounds;

    public M2MainAnimator(M2Animator settings)
    {
        _settings = settings;
        _token = settings.DestroyToken;
    }

    /// <summary>A half-transparent copy left in a booster's cell while the booster is dragged.</summary>
    public sealed record M2DuplicateM2ItemView(M2Pos Pos, Node Duplicate);

    public M2Animator Settings => _settings;

    public void SetSoundManager(M2SoundManager sounds) => _sounds = sounds;

    public void SetVfxManager(IM2VfxManager vfx) => _vfx = vfx;

    public void Init(M2FieldView fieldView, M2DragAndDrop? dragAndDrop, M2FieldItem fieldItem, ConfM2E conf)
    {
        _fieldView = fieldView;
        _dragAndDrop = dragAndDrop;
        _fieldItem = fieldItem;
        _conf = conf;
        foreach (var layer in fieldView.Conf.layers_masks)
            for (var x = 0; x < fieldView.Width; x++)
            for (var y = 0; y < fieldView.Height; y++)
                if (fieldView.IsValid(layer, new M2Pos(x, y)))
                    InitFieldItem(layer, new M2Pos(x, y));
    }

    public M2Movement MovementSpawnFromUIPos => _settings._movementSpawnFromUIPos;

    public float DelayBeforeDropTargetHighlight => _settings._delayBeforeDropTargetHighlight;

    public float DelayBeforeFlyResourceVFXFromM2Item => _settings._delayBeforeFlyResourceVFXFromM2Item;

    public float DelayBetweenFlyResourceVFXFromM2Item => _settings._delayBetweenFlyResourceVFXFromM2Item;

    private bool Closed => _token.IsCancellationRequested || _settings.IsDestroyed;

    // ---- lookups and shared steps ----

    private M2ItemViewModel? ViewAt(EnumM2FieldLayer layer, M2Pos cell) =>
        _fieldView is { } view && view.IsValid(layer, cell) ? view.At(layer, cell) as M2ItemViewModel : null;

    private M2ItemViewModel? ViewAt(M2Pos cell) => ViewAt(EnumM2FieldLayer.Items, cell);

    private static Node? ObjectOf(M2ItemViewModel? view) =>
        view?.ViewObject is { IsDestroyed: false } node ? node : null;

    private Node? ObjectAt(EnumM2FieldLayer layer, M2Pos cell) => ObjectOf(ViewAt(layer, cell));

    private Node? ObjectAt(M2Pos cell) => ObjectAt(EnumM2FieldLayer.Items, cell);

    private static M2ItemAnimator? GetM2ItemAnimator(Node? node) =>
        node?.GetComponent<M2ItemAnimator>() is { IsDestroyed: false } animator ? animator : null;

    private M2ItemAnimator? AnimatorAt(EnumM2FieldLayer layer, M2Pos cell) => GetM2ItemAnimator(ObjectAt(layer, cell));

    private IM2Item? ItemAt(EnumM2FieldLayer layer, M2Pos cell) =>
        _fieldItem is { } field && field.IsValid(layer, cell) ? field.At(layer, cell) : null;

    private IM2Item? ItemAt(M2Pos cell) => ItemAt(EnumM2FieldLayer.Items, cell);

    private Vector3 GridPos(M2Pos cell) => _fieldView?.TileGrid.GridPosToUIPos(cell) ?? Vector3.Zero;

    private void SetOnTopLayer(Node node)
    {
        if (_dragAndDrop is { IsDestroyed: false } drag && node.Parent != drag.Node)
            node.SetParent(drag.Node, keepWorldPosition: true);
    }

    private void BackToItems(Node node)
    {
        if (!node.IsDestroyed)
            _fieldView?.SetToLayer(node, EnumM2FieldLayer.Items);
    }

    public virtual void FastSpawn(EnumM2FieldLayer layer, M2Pos cell)
    {
        if (AnimatorAt(layer, cell) is { } animator)
            animator.Node.LocalScale = Vector3.One;
    }

    /// <summary>Plays an animation on an object with its effect, its sounds and its completion.</summary>
    public void Play(Node? node, M2Animation animation, EnumM2ItemAnim kind, Action<Node?>? completion, int vfxValue)
    {
        if (animation is M2AnimationWithVfxs withVfxs)
        {
            var vfx = withVfxs.GetVfx(vfxValue);
            if (vfx.Length > 0)
                _vfx?.Play(vfx, node);
        }
        else if (animation.Vfx.Length > 0)
            ShowVfx(animation.Vfx, node, (int)MathF.Ceiling(animation.DelayBeforeVfx * 1000)).Forget();
        PlayRest(node, animation, kind, completion);
    }

    // The merge end names its effect itself.
    private void Play(Node? node, M2Animation animation, EnumM2ItemAnim kind, Action<Node?>? completion, string vfx)
    {
        if (vfx.Length > 0)
            _vfx?.Play(vfx, node);
        PlayRest(node, animation, kind, completion);
    }

    private void PlayRest(Node? node, M2Animation animation, EnumM2ItemAnim kind, Action<Node?>? completion)
    {
        if (_sounds is { } sounds && !_settings.IsDestroyed && _settings.IsActiveAndEnabled)
            foreach (var sound in animation.Sounds)
                _settings.StartRoutine(sounds.PlaySound(sound));
        if (GetM2ItemAnimator(node) is { } animator)
            animator.Play(animation, kind, completion);
        else
            completion?.Invoke(node);
    }

    private void Play(M2Pos cell, M2Animation animation, EnumM2ItemAnim kind, Action<Node?>? completion)
    {
        if (ViewAt(cell) is not { } view)
        {
            completion?.Invoke(null);
            return;
        }
        Play(ObjectOf(view), animation, kind, completion, 0);
    }

    private void MoveAlong(
        Node node,
        M2Movement movement,
        EnumM2ItemAnim kind,
        Vector3 p0,
        Vector3 p1,
        Vector3 p2,
        Vector3 p3,
        Action? completion
    )
    {
        if (GetM2ItemAnimator(node) is not { } animator)
        {
            node.LocalPosition = p3;
            completion?.Invoke();
            return;
        }
        SetIsMoving(node, true);
        animator.Move(movement, kind, p0, p1, p3, p2, () =>
        {
            SetIsMoving(node, false);
            completion?.Invoke();
        });
    }

    private void MoveTowards(Node node, M2Movement movement, EnumM2ItemAnim kind, Node? target, Action? completion)
    {
        if (GetM2ItemAnimator(node) is not { } animator)
        {
            completion?.Invoke();
            return;
        }
        SetIsMoving(node, true);
        animator.Move(movement, kind, target, () =>
        {
            SetIsMoving(node, false);
            completion?.Invoke();
        });
    }

    /// <summary>A straight run to the cell: both tangents on their own ends, so only the easing shapes the speed.</summary>
    private void StraightTo(Node node, M2Pos to, M2Movement movement, EnumM2ItemAnim kind, Action? completion)
    {
        var end = GridPos(to);
        var start = node.LocalPosition with { Z = end.Z };
        MoveAlong(node, movement, kind, start, start, end, end, completion);
    }

    /// <summary>An arc from one cell to another that rises by a third of the distance.</summary>
    private void ArcTo(Node node, M2Pos from, M2Pos to, M2Movement movement, EnumM2ItemAnim kind, Action? completion)
    {
        var p0 = GridPos(from);
        var p3 = GridPos(to);
        node.LocalPosition = p0;
        var length = Vector3.Distance(p0, p3);
        var d = length <= Epsilon ? Vector3.Zero : (p3 - p0) / length;
        var rise = new Vector3(0, length / 3, 0);
        var p1 = p0 + d * length / 3 + rise;
        var p2 = p0 + d * 2 * length / 3 + rise;
        MoveAlong(node, movement, kind, p0, p1, p2, p3, completion);
    }

    public void PlayIdleAnimation(EnumM2FieldLayer layer, M2Pos cell)
    {
        if (AnimatorAt(layer, cell) is not { } animator)
            return;
        if (animator.Idle is { } idle)
            Play(animator.Node, idle, EnumM2ItemAnim.Idle, null, 0);
        else
            animator.CurrentAnim = EnumM2ItemAnim.None;
    }

    private Action<Node?> IdleAt(M2Pos cell) => _ => PlayIdleAnimation(EnumM2FieldLayer.Items, cell);

    private static void DestroyGO(Node? node)
    {
        if (node is { IsDestroyed: false })
            node.Destroy();
    }

    private static readonly Action<Node?> Destroy = DestroyGO;

    /// <summary>The object keeps a copy of the cell's state, so later changes of the cell no longer reach it.</summary>
    private static void Detach(Node node, M2ItemViewModel cell)
    {
        if (node.GetComponent<M2ItemViewModelHolder>() is { } holder)
            holder.SetViewModel(cell.Clone(), false);
    }

    /// <summary>The object leaves its cell for good: detached, and the cell is free for a new view.</summary>
    private static void Release(Node node, M2ItemViewModel cell)
    {
        Detach(node, cell);
        if (cell.ViewObject == node)
            cell.SetViewObject(null);
    }

    private static M2ItemViewModel? ModelOf(Node? node) =>
        node?.GetComponent<M2ItemViewModelHolder>()?.Model as M2ItemViewModel;

    private static void SetIsMoving(Node? node, bool value)
    {
        if (ModelOf(node) is { } model)
            model.IsMoving.Value = value;
    }

    private static void SetIsRequested(Node? node, bool value)
    {
        if (ModelOf(node) is { } model)
            model.IsRequested.Value = value;
    }

    private static void SetUse(Node? node, int value)
    {
        if (ModelOf(node) is { } model)
            model.Use.Value = value;
    }

    private static void Bind(M2ItemViewModel? cell, Node? node)
    {
        if (cell is null)
            return;
        cell.SetViewObject(node);
        node?.GetComponent<M2ItemViewModelHolder>()?.SetViewModel(cell, false);
    }

    private void InitFieldItem(EnumM2FieldLayer layer, M2Pos cell)
    {
        if (AnimatorAt(layer, cell) is not { } animator)
            return;
        animator.Node.LocalScale = Vector3.One;
        PlayIdleAnimation(layer, cell);
    }

    // ---- drag and selection ----

    public void BeginDrag(M2Pos pos)
    {
        if (AnimatorAt(EnumM2FieldLayer.Items, pos) is { } animator)
        {
            animator.StopAll();
            // A view picked up while still flying in would keep the size its flight had reached.
            animator.Node.LocalScale = Vector3.One;
            SetIsMoving(animator.Node, true);
        }
        Play(pos, _settings._animStartDrag, EnumM2ItemAnim.Move, null);
    }

    public void StopDrag(M2Pos pos)
    {
        if (AnimatorAt(EnumM2FieldLayer.Items, pos) is { } animator)
            SetIsMoving(animator.Node, false);
    }

    public void EndDrag(M2Pos pos)
    {
        StopDrag(pos);
        Play(pos, _settings._animEndDrag, EnumM2ItemAnim.Move, IdleAt(pos));
    }

    public void ReturnItemViewToPlace(IM2ItemViewModel view, M2Pos pos)
    {
        StopDrag(pos);
        if (ObjectOf(view as M2ItemViewModel) is { } node)
            node.LocalPosition = GridPos(pos);
        Play(pos, _settings._animEndDrag, EnumM2ItemAnim.Move, IdleAt(pos));
    }

    public void BeforeSelect(M2Pos pos) => _sounds?.BeforeSelect();

    public void Select(M2Pos pos)
    {
        if (_fieldView?.IsSelected(pos) != true)
            _sounds?.Select();
        if (ObjectAt(pos) is { } node)
        {
            // A tap stops a view that is still on its way here, and its landing, which would take it back to its
            // layer, never comes.
            BackToItems(node);
            node.LocalPosition = GridPos(pos);
            SetIsMoving(node, false);
        }
        FastSpawn(EnumM2FieldLayer.Items, pos);
        Play(pos, _settings._animSelect, EnumM2ItemAnim.Click, IdleAt(pos));
    }

    public void ShowSelectionGo(object? marker)
    {
        if (GetM2ItemAnimator(marker as Node) is { } animator)
            animator.Play(_settings._animShowSelectionGo, EnumM2ItemAnim.Click, null);
    }

    // ---- moves, merges and absorption ----

    /// <summary>
    /// Carries the view at <paramref name="from"/> to <paramref name="to"/>; a view standing there goes the other
    /// way, so one call serves a move and a swap. The views change cells at once, the motion follows.
    /// </summary>
    public void Move(M2Pos from, M2Pos to)
    {
        var source = ViewAt(from);
        if (ObjectOf(source) is not { } moving)
            return;
        if (from != to && ViewAt(to) is { } target)
        {
            var other = ObjectOf(target);
            Bind(source, other);
            Bind(target, moving);
            if (other is not null)
                MoveToCell(other, from);
        }
        MoveToCell(moving, to);
    }

    private void MoveToCell(Node node, M2Pos to)
    {
        GetM2ItemAnimator(node)?.StopAll();
        SetOnTopLayer(node);
        StraightTo(node, to, _settings._movementToCell, EnumM2ItemAnim.Move, () =>
        {
            BackToItems(node);
            PlayIdleAnimation(EnumM2FieldLayer.Items, to);
        });
    }

    public void MergeStart(M2Pos from, M2Pos to)
    {
        var fromView = ViewAt(from);
        var toView = ViewAt(to);
        if (ObjectOf(fromView) is not { } fromObject || ObjectOf(toView) is not { } toObject)
            return;
        Release(toObject, toView!);
        Release(fromObject, fromView!);
        var fromOwn = GetM2ItemAnimator(fromObject)?.Merge;
        var toOwn = GetM2ItemAnimator(toObject)?.Merge;
        if (fromOwn is not null || toOwn is not null)
            _mergeVfxOverrides[to] = "";
        Play(fromObject, fromOwn ?? _settings._animMergeFrom, EnumM2ItemAnim.Destroy, Destroy, 0);
        Play(toObject, toOwn ?? _settings._animMergeTo, EnumM2ItemAnim.Destroy, Destroy, 0);
        // After the plays: a play stops every run of its animator, the movement too.
        SetOnTopLayer(fromObject);
        StraightTo(fromObject, to, _settings._movementMerge, EnumM2ItemAnim.Destroy, null);
        if (ItemAt(to) is { } item)
            _sounds?.Merge(item);
    }

    public void MergeEnd(M2Pos pos)
    {
        if (ViewAt(pos) is not { } view)
            return;
        var node = ObjectOf(view);
        if (_mergeVfxOverrides.Remove(pos, out var vfx))
            Play(node, _settings._animMergeEnd, EnumM2ItemAnim.Idle, IdleAt(pos), vfx);
        else
            Play(node, _settings._animMergeEnd, EnumM2ItemAnim.Idle, IdleAt(pos), view.Level.Value);
        if (GetM2ItemAnimator(node) is { } animator)
        {
            if (animator.Target is { } target)
                target.LocalScale = new Vector3(0, 1, 1);
            animator.Node.LocalScale = Vector3.One;
        }
    }

    public void Concat(M2Pos from, M2Pos to)
    {
        var fromView = ViewAt(from);
        if (ObjectOf(fromView) is not { } node)
            return;
        Release(node, fromView!);
        Play(
            node,
            _settings._animConcat,
            EnumM2ItemAnim.Destroy,
            gone =>
            {
                DestroyGO(gone);
                if (ViewAt(to) is { } view && ItemAt(to) is { IsEmpty: false } item)
                    _fieldView?.SyncItemViewModel(view, item, to);
            },
            0
        );
        StraightTo(node, to, _settings._movementMerge, EnumM2ItemAnim.Destroy, null);
    }

    // ---- appearances ----

    public void Spawn(M2Pos pos)
    {
        _sounds?.SpawnFromUIPos();
        Play(pos, _settings._animSpawn, EnumM2ItemAnim.Spawn, IdleAt(pos));
        GrowFromNothing(pos, new Vector3(0, 0, 1));
    }

    private void GrowFromNothing(M2Pos pos, Vector3 targetScale)
    {
        if (AnimatorAt(EnumM2FieldLayer.Items, pos) is not { } animator)
            return;
        if (animator.Target is { } target)
            target.LocalScale = targetScale;
        animator.Node.LocalScale = Vector3.One;
    }

    public void AttachFromUIPos(M2Pos pos)
    {
        FastSpawn(EnumM2FieldLayer.Items, pos);
        Play(pos, _settings._animAttachFromUIPos, EnumM2ItemAnim.Spawn, IdleAt(pos));
    }

    public void SpawnFromUIPos(M2Pos pos, Vector3 start)
    {
        if (_settings.IsDestroyed || _fieldView is null)
            return;
        FastSpawn(EnumM2FieldLayer.Items, pos);
        if (ObjectAt(pos) is not { } node)
            return;
        SetOnTopLayer(node);
        node.LocalPosition = new Vector3(start.X, start.Y, GridPos(pos).Z);
        StraightTo(node, pos, _settings._movementSpawnFromUIPos, EnumM2ItemAnim.Spawn, () =>
        {
            if (_settings.IsDestroyed || node.IsDestroyed)
                return;
            _sounds?.SpawnFromUIPos();
            BackToItems(node);
            Play(node, _settings._animSpawnFromUIPos, EnumM2ItemAnim.Spawn, IdleAt(pos), 0);
            RemoveWrapperBlocker(pos).Forget();
        });
    }

    public void SpawnFromGenerator(M2Pos from, M2Pos to)
    {
        FastSpawn(EnumM2FieldLayer.Items, to);
        if (ObjectAt(to) is not { } node)
            return;
        if (ItemAt(to) is { } item)
            _sounds?.SpawnFromGenerator(item);
        SetOnTopLayer(node);
        ArcTo(node, from, to, _settings._movementSpawnFromGenerator, EnumM2ItemAnim.Spawn, () =>
        {
            if (node.IsDestroyed)
                return;
            _sounds?.Spawn();
            BackToItems(node);
            Play(node, _settings._animSpawnFromGenerator, EnumM2ItemAnim.Idle, IdleAt(to), 0);
            RemoveWrapperBlocker(to).Forget();
        });
    }

    public void SpawnFromItem(M2Pos from, M2Pos to)
    {
        FastSpawn(EnumM2FieldLayer.Items, to);
        if (ObjectAt(to) is not { } node)
            return;
        SetOnTopLayer(node);
        ArcTo(node, from, to, _settings._movementSpawnFromGenerator, EnumM2ItemAnim.Spawn, () =>
        {
            if (node.IsDestroyed)
                return;
            _sounds?.Spawn();
            BackToItems(node);
            var landing = GetM2ItemAnimator(node)?.SpawnFromGenerator ?? _settings._animSpawnFromGenerator;
            Play(node, landing, EnumM2ItemAnim.Spawn, IdleAt(to), 0);
            RemoveWrapperBlocker(to).Forget();
        });
    }

    public void SpawnFromBooster(M2Pos from, M2Pos to)
    {
        if (ObjectAt(to) is not { } node)
            return;
        if (ItemAt(to) is { } item)
            _sounds?.SpawnFromGenerator(item);
        SetOnTopLayer(node);
        ArcTo(node, from, to, _settings._movementSpawnFromBooster, EnumM2ItemAnim.Spawn, () =>
        {
            if (node.IsDestroyed)
                return;
            _sounds?.Spawn();
            BackToItems(node);
            Play(node, _settings._animSpawnFromBooster, EnumM2ItemAnim.Spawn, IdleAt(to), 0);
        });
    }

    public void ConvertTo(M2Pos pos)
    {
        FastSpawn(EnumM2FieldLayer.Items, pos);
        if (ObjectAt(pos) is not { } node)
            return;
        node.SetAsFirstSibling();
        _sounds?.Spawn();
        Play(node, _settings._animConvertTo, EnumM2ItemAnim.Spawn, IdleAt(pos), 0);
    }

    // ---- disappearances ----

    public void Delete(M2Pos pos) => PlayAway(pos, _settings._animDelete);

    public void Sell(M2Pos pos)
    {
        _sounds?.Sell();
        PlayAway(pos, _settings._animDelete);
    }

    public void ConvertFrom(M2Pos pos)
    {
        var node = ObjectAt(pos);
        var own = GetM2ItemAnimator(node)?.Destroy;
        PlayAway(pos, own ?? _settings._animDelete);
    }

    private void PlayAway(M2Pos pos, M2Animation animation)
    {
        if (ViewAt(pos) is not { } view)
            return;
        if (ObjectOf(view) is not { } node)
        {
            Play(null, animation, EnumM2ItemAnim.Destroy, Destroy, 0);
            return;
        }
        Release(node, view);
        Play(node, animation, EnumM2ItemAnim.Destroy, Destroy, 0);
    }

    // ---- other cell events ----

    public void Hint(M2Pos from, M2Pos to, float duration)
    {
        if (ItemAt(EnumM2FieldLayer.Blocks, from) is not { } fromBlock)
            return;
        if (ItemAt(EnumM2FieldLayer.Blocks, to) is not { } toBlock)
            return;
        if (ViewAt(from) is not { } fromView || ViewAt(to) is not { } toView)
            return;
        if (fromView.IsMoving.Value || toView.IsMoving.Value)
            return;
        if (GetM2ItemAnimator(ObjectOf(fromView)) is not { } a || GetM2ItemAnimator(ObjectOf(toView)) is not { } b)
            return;
        a.StopAll();
        b.StopAll();
        a.Hint(_settings._animHint, GridPos(to), duration, fromBlock.IsEmpty || M2Extensions.IsMovable(fromBlock));
        b.Hint(_settings._animHint, GridPos(from), duration, toBlock.IsEmpty || M2Extensions.IsMovable(toBlock));
    }

    public void Stop(M2Pos pos) => AnimatorAt(EnumM2FieldLayer.Items, pos)?.StopAll();

    public void StartCooldown(M2Pos pos) => _sounds?.StartCooldown();

    public void EndCooldown(M2Pos pos) => _sounds?.EndCooldown();

    public void Hit(EnumM2FieldLayer layer, M2Pos pos) => HitAnim(layer, pos).Forget();

    public void Highlight(M2Pos pos)
    {
        if (Closed || ViewAt(pos) is not { } view)
            return;
        var path = _conf?.vfxs.target_generator_highlight.prefab ?? "";
        if (path.Length > 0)
            ShowVfx(path, ObjectOf(view), 0).Forget();
    }

    public void ClickBlock(M2Pos pos)
    {
        if (ObjectAt(EnumM2FieldLayer.Blocks, pos) is not { } node)
            return;
        if (node.GetComponentInChildren<UIM2RewardContainer>(includeInactive: true) is not { } container)
            return;
        if (container.Node.GetComponentInChildren<M2ItemAnimator>(includeInactive: true) is not { } reward)
            return;
        if (reward.Click is not { } click)
            return;
        Play(
            reward.Node,
            click,
            EnumM2ItemAnim.Click,
            _ =>
            {
                if (!reward.IsDestroyed && reward.Idle is { } idle)
                    Play(reward.Node, idle, EnumM2ItemAnim.Idle, null, 0);
            },
            0
        );
    }

    // ---- boosters ----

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
            var other = ObjectOf(target);
            Bind(source, other);
            Bind(target, node);
            if (other is not null)
                MoveToCell(other, from);
        }
        GetM2ItemAnimator(node)?.StopAll();
        SetOnTopLayer(node);
        StraightTo(node, to, _settings._movementToCell, EnumM2ItemAnim.Move, () =>
        {
            OnBoosterEndDrag(EnumM2FieldLayer.Items, from);
            BackToItems(node);
            PlayIdleAnimation(EnumM2FieldLayer.Items, to);
        });
    }

    public void UseBooster(M2Pos from, M2Pos to)
    {
        if (ObjectAt(from) is { } node && ItemAt(from) is { IsEmpty: false } item)
        {
            SetUse(node, item.Health + 1);
            node.LocalPosition = GridPos(from);
        }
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
        if (ItemAt(pos) is not { IsEmpty: false } item || _fieldView is null)
            return;
        // The leaving look is a copy; the cell's own view stays for the result.
        if (_fieldView.NewItemView(EnumM2FieldLayer.Items, item, pos, clone: true) is { } copy)
        {
            copy.LocalScale = Vector3.One;
            Play(copy, _settings._animDeleteBoosterTarget, EnumM2ItemAnim.Destroy, Destroy, 0);
        }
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
        if (ObjectAt(pos) is not { } node)
            return;
        node.SetAsFirstSibling();
        _sounds?.Spawn();
        Play(node, _settings._animSpawnBoosterResult, EnumM2ItemAnim.Spawn, IdleAt(pos), 0);
    }

    // ---- flights from the board to the screen ----

    public IReadOnlyList<IM2ItemViewModel> StartMoveFromField(IReadOnlyList<M2Pos> cells)
    {
        var moving = new List<IM2ItemViewModel>(cells.Count);
        foreach (var cell in cells)
        {
            if (ViewAt(cell) is not { } view || ObjectOf(view) is not { } node)
                continue;
            var copy = view.Clone();
            Bind(copy, node);
            moving.Add(copy);
            view.SetViewObject(null);
        }
        return moving;
    }

    public float MoveFromField(IM2ItemViewModel view, Node? target, float delay)
    {
        if (ObjectOf(view as M2ItemViewModel) is not { } node)
            return 0;
        SetOnTopLayer(node);
        SetIsRequested(node, false);
        MoveFromFieldAnim(node, target, delay).Forget();
        if (target is null || target.IsDestroyed)
            return 0;
        return M2ItemAnimator.GetMovementDuration(_settings._movementFromField, node.Position, target.Position)
            + _settings._animFromField.TotalDuration()
            + delay;
    }

    private async Task MoveFromFieldAnim(Node node, Node? target, float delay)
    {
        if (node.IsDestroyed || Closed)
            return;
        var ms = (int)(delay * 1000);
        if (ms >= 1 && (await Frames.DelayMilliseconds(ms, _token).SuppressCancellation() || Closed))
            return;
        if (node.IsDestroyed)
            return;
        _sounds?.FlyItem();
        Play(
            node,
            _settings._animFromField,
            EnumM2ItemAnim.Destroy,
            _ =>
            {
                // With nowhere to fly, or nothing to fly with, the view has done its part once lifted.
                if (target is not { IsDestroyed: false } || GetM2ItemAnimator(node) is not { } animator)
                {
                    DestroyGO(node);
                    return;
                }
                // The lift becomes the start of the flight.
                if (animator.Target is { } visual)
                {
                    node.Position += visual.LocalPosition;
                    visual.LocalPosition = Vector3.Zero;
                }
                if (_settings._moveFromFieldVfx.Length > 0)
                    ShowProjectile(_settings._moveFromFieldVfx, node).Forget();
                MoveTowards(node, _settings._movementFromField, EnumM2ItemAnim.Destroy, target, () =>
                {
                    _sounds?.FlyEndItem();
                    DestroyGO(node);
                });
            },
            0
        );
    }

    // ---- awaitable routines ----

    private async Task ShowVfx(string path, Node? node, int delayMs)
    {
        if (Closed || _vfx is null)
            return;
        if (delayMs >= 1 && await Frames.DelayMilliseconds(delayMs, _token).SuppressCancellation())
            return;
        var effect = await _vfx.Spawn(path, node);
        if (effect is null || Closed)
            return;
        if (await Frames.Next(_token).SuppressCancellation())
            return;
        if (!effect.IsDestroyed && !effect.Node.ActiveSelf)
            effect.Node.SetActive(true);
    }

    private async Task ShowProjectile(string path, Node node)
    {
        if (Closed || _vfx is null || node.Parent is not { } parent)
            return;
        var effect = await _vfx.Spawn(path, parent);
        if (effect is null || Closed)
            return;
        while (!node.IsDestroyed && !effect.IsDestroyed && !effect.dead)
        {
            effect.Node.Position = node.Position;
            if (await Frames.Next(_token).SuppressCancellation())
                return;
        }
        if (!Closed)
            effect.RemoveThis();
    }

    private int GetHitDelay(EnumM2FieldLayer layer, M2Pos pos)
    {
        if (ItemAt(layer, pos) is not { IsEmpty: false } item)
            return 0;
        return M2Extensions.GetComponent<M2RewardAboveBlock>(item) is null
            ? 0
            : (int)(_settings._delayBeforeHit * 1000);
    }

    private async Task HitAnim(EnumM2FieldLayer layer, M2Pos pos)
    {
        if (Closed)
            return;
        var delay = GetHitDelay(layer, pos);
        var cancelled =
            delay > 0
                ? await Frames.DelayMilliseconds(delay, _token).SuppressCancellation()
                : await Frames.Next(_token).SuppressCancellation();
        if (cancelled || Closed)
            return;
        if (ViewAt(layer, pos) is not { } view)
            return;
        if (view.HitVfx.Value is { Length: > 0 } hit)
        {
            _sounds?.Hit();
            ShowVfx(hit, ObjectOf(view), 0).Forget();
        }
        if (ItemAt(layer, pos) is { } item)
            _fieldView?.SyncItemViewModel(view, item, pos);
    }

    private int DelayBeforeRemoveWrapperBlocker(M2Pos pos) =>
        ObjectAt(pos)?.GetComponent<M2ItemWrapperAnimatior>() is { } wrapper
            ? (int)MathF.Ceiling(wrapper.LifeTime * 1000)
            : 0;

    private async Task RemoveWrapperBlocker(M2Pos pos)
    {
        if (Closed)
            return;
        if (ItemAt(pos) is not { IsEmpty: false, Proto: ProtoM2ItemWrapper })
            return;
        var delay = DelayBeforeRemoveWrapperBlocker(pos);
        if (delay >= 1 && (await Frames.DelayMilliseconds(delay, _token).SuppressCancellation() || Closed))
            return;
        if (ItemAt(pos) is { IsEmpty: false, Proto: ProtoM2ItemWrapper } item)
            M2Extensions.RemoveAllComponents<M2ItemWrapperBlocker>(item);
    }
}
