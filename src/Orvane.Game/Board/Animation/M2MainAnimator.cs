using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Sounds;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Board.Animation;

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
public partial class M2MainAnimator : IM2Animator
{
    private const float Epsilon = 0.00001f;
    private readonly M2Animator _settings;
    private readonly CancellationToken _token;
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
}
