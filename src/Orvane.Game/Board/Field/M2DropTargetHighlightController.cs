/*
 * Marks the merge target of a running drag with one glow node that moves from cell to cell.
 * OnM2BeginDrag lists the cells that can take the dragged item, OnM2Drag looks the drop cell up in
 * that list and starts ShowVfx, and OnM2EndDrag clears the state. _selectedPos links them: ShowVfx
 * waits frame by frame and goes on only while its cell is the selected one. Without a Setup call
 * that has a sprite, nothing glows.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Field;

/// <summary>
/// While an item is dragged, the cell a drop would merge it on glows, once the pointer has rested there a moment.
/// The merge partners are gathered once at the drag's start; each drag step asks only where the drop would land.
/// </summary>
public sealed class M2DropTargetHighlightController(M2E board) : IM2FullDragListener, IDisposable
{
    private readonly List<M2Pos> _candidates = [];
    private readonly CancellationTokenSource _disposal = new();
    private readonly float _delayBeforeVfx = board.Animator.DelayBeforeDropTargetHighlight;
    private Node? _selectionGo;
    /// <summary>
    /// Set as soon as the drag reaches a candidate, before the delay has run, so it can name a cell
    /// that does not glow yet.
    /// </summary>
    private M2Pos _selectedPos = M2Pos.None;
    private bool _isDisposed;

    public IReadOnlyList<M2Pos> Candidates => _candidates;

    /// <summary>The cell that glows now, or none.</summary>
    public M2Pos Shown => _selectionGo is { ActiveSelf: true } ? _selectedPos : M2Pos.None;

    /// <summary>Builds the glow under the board root, above the tiles and below the items.</summary>
    public void Setup(Sprite? sprite, Node root, float cellSize)
    {
        if (sprite is null)
            return;
        var node = new Node("drop_target_highlight");
        node.SetActive(false);
        node.SetParent(root, keepWorldPosition: false);
        node.SiblingIndex = 1;
        node.LocalPosition = Vector3.Zero;
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayer = "M2Game";
        renderer.SortingOrder = 2;
        var size = MathF.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
        // Fits the sprite's longer side to the cell: a 2 by 1 sprite in a cell of 3 gets scale
        // 1.5. A sprite without size gets 1, which avoids dividing by zero.
        var scale = size > 0 ? cellSize / size : 1f;
        node.AddComponent<DropTargetPulse>().BaseScale = new Vector3(scale, scale, 1);
        _selectionGo = node;
    }

    public void OnM2BeginDrag(M2DragContext context)
    {
        if (_isDisposed)
            return;
        HideVfx();
        _candidates.Clear();
        var field = board.FieldItem;
        if (field.At(context.Layer, context.StartGridPos) is not { IsEmpty: false } dragged)
            return;
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var cell = new M2Pos(x, y);
            if (cell == context.StartGridPos || field.At(context.Layer, cell) is not { IsEmpty: false } item)
                continue;
            if (board.CheckLockDrag(cell))
                continue;
            // A block on the cell rules it out unless the block itself is mergeable.
            if (field.At(EnumM2FieldLayer.Blocks, cell) is { IsEmpty: false } block && !M2Extensions.IsMergeable(block))
                continue;
            if (board.MergeRule.IsMatch(dragged, item))
                _candidates.Add(cell);
        }
    }

    public void OnM2Drag(M2DragContext context)
    {
        if (_isDisposed || _selectionGo is null)
            return;
        var cell = board.MergePlacementStrategy.FindMergePositionForDrag(context);
        if (!_candidates.Contains(cell))
        {
            HideVfx();
            return;
        }
        // On the same cell the running wait or the visible glow is left alone; another ShowVfx
        // here would start a further wait on each move and replay the grow-in.
        if (cell == _selectedPos)
            return;
        if (!_selectedPos.IsNone())
            HideVfx();
        _selectedPos = cell;
        ShowVfx(cell).Forget();
    }

    public void OnM2EndDrag(M2DragContext context)
    {
        HideVfx();
        _candidates.Clear();
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposal.Cancel();
        _disposal.Dispose();
        if (_selectionGo is { IsDestroyed: false } node)
            node.Destroy();
        _selectionGo = null;
    }

    private bool IsSelected(M2Pos cell) => !cell.IsNone() && _selectedPos == cell;

    private async Task ShowVfx(M2Pos cell)
    {
        if (_isDisposed || World.Current is not { } world)
            return;
        // Read after the disposal check, because Token throws once its source is disposed.
        var token = _disposal.Token;
        var timer = 0f;
        // Time is added before each wait: with a delay of 0.1 and frames of 0.04 the timer reads
        // 0.04, 0.08, 0.12, so the glow comes after three frames. A delay of zero still waits at
        // least one.
        while (timer <= _delayBeforeVfx)
        {
            timer += world.Time.DeltaTime;
            try
            {
                await world.Waits.NextFrame(token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (_isDisposed || !IsSelected(cell))
                return;
        }
        if (_isDisposed || _selectionGo is not { IsDestroyed: false } node || !IsSelected(cell))
            return;
        // Switched off while it moves and on again at the new place, so that DropTargetPulse
        // starts its growth anew.
        node.SetActive(false);
        node.LocalPosition = board.FieldView.TileGrid.GridPosToUIPos(cell) with { Z = 0 };
        node.SetActive(true);
    }

    private void HideVfx()
    {
        _selectedPos = M2Pos.None;
        if (_selectionGo is { IsDestroyed: false } node)
            node.SetActive(false);
    }
}

/// <summary>The glow breathes while it is shown, growing in from nothing each time it appears.</summary>
public sealed class DropTargetPulse : Component
{
    private float _time;

    public Vector3 BaseScale { get; set; } = Vector3.One;

    protected override void OnEnabled()
    {
        _time = 0;
        Node.LocalScale = BaseScale * 0.6f;
    }

    protected override void OnUpdate()
    {
        _time += World?.Time.DeltaTime ?? 0f;
        var grow = MathF.Min(1f, _time / 0.15f);
        var breathe = 1f + 0.05f * MathF.Sin(_time * 7f);
        // Grows from 0.6 to full size in 0.15 seconds, with a swing of 5 percent on top: at 0.075
        // seconds the factor is 0.8 times about 1.025, or 0.82.
        Node.LocalScale = BaseScale * ((0.6f + 0.4f * grow) * breathe);
    }
}
