/*
 * Runs the board's input and ticking over services handed in at construction, which the boosters
 * reach through it too. A valid press is remembered by pointer id, and its release runs the
 * target's tap script unless a drag attempt has dropped that id. A drag goes through begin, move
 * and end; at the end the merge strategy finds a cell, and the item's merge script runs or the
 * view goes back. Taps and drags both obey one shared pair of lock cells. Tick passes the items
 * layer through the modules.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2;

/// <summary>The board controller: holds the board's services, ticks its modules and turns pointer input into taps and drops.</summary>
public class M2E : IDisposable
{
    /// <summary>
    /// The count is tested before a press is added, so the set can reach 11 ids; the next press
    /// then empties it. Ids whose release never arrives therefore cannot pile up, but a pointer
    /// still held at that moment loses its tap.
    /// </summary>
    private const int MaxPendingPointers = 10;

    private readonly IM2Camera _camera;
    private readonly List<IM2EndDragValidator> _endDragValidators = [];
    private readonly HashSet<int> _activePointers = [];
    /// <summary>
    /// The two cells of the lock. None in either one leaves drags free, while a destination alone
    /// still limits taps to that cell.
    /// </summary>
    private M2Pos _lockDragPosSrc = M2Pos.None;
    private M2Pos _lockDragPosDst = M2Pos.None;

    public M2E(
        IM2Camera camera,
        ConfM2E conf,
        IM2ScriptHost scripts,
        IConfigs configs,
        M2FieldItem fieldItem,
        IM2FieldView fieldView,
        IM2DragAndDrop dragAndDrop,
        M2RandomGenerator randomGenerator,
        M2MergeRule mergeRule,
        ITimeProvider time,
        IM2ResourceProvider resourceProvider,
        IM2Analytics analytics,
        IM2Animator animator,
        ScriptTasks? tasks = null
    )
    {
        Tasks = tasks;
        _camera = camera;
        Conf = conf;
        Scripts = scripts;
        Configs = configs;
        FieldItem = fieldItem;
        FieldView = fieldView;
        DragAndDrop = dragAndDrop;
        Random = randomGenerator;
        MergeRule = mergeRule;
        Time = time;
        ResourceProvider = resourceProvider;
        Analytics = analytics;
        Animator = animator;
        // The strategy is given the grid the view has now, so the view needs its TileGrid before
        // the board is built.
        MergePlacementStrategy = new IntersectionMergeStrategy(fieldItem, fieldView.TileGrid, mergeRule);
        Notifications = new M2ENotifications();
        ModuleManager = new M2ModuleManager();
    }

    public ConfM2E Conf { get; }

    public IM2ScriptHost Scripts { get; }

    public IConfigs Configs { get; }

    public M2FieldItem FieldItem { get; }

    public IM2FieldView FieldView { get; }

    public IM2DragAndDrop DragAndDrop { get; }

    public M2RandomGenerator Random { get; }

    public M2MergeRule MergeRule { get; }

    public M2ENotifications Notifications { get; }

    public ITimeProvider Time { get; }

    public IM2ResourceProvider ResourceProvider { get; }

    public IM2Analytics Analytics { get; }

    public IM2Animator Animator { get; }

    /// <summary>The board's running script tasks, ticked with the board; none on a board that runs no fibers.</summary>
    public ScriptTasks? Tasks { get; }

    public IM2MergePlacementStrategy MergePlacementStrategy { get; }

    public M2ModuleManager ModuleManager { get; }

    public void Tick()
    {
        // EndUpdate sits in the finally block so that an item update that throws still closes what
        // BeginUpdate opened; the exception goes on to the caller.
        ModuleManager.BeginUpdate(EnumM2FieldLayer.Items);
        try
        {
            M2Extensions.Foreach(FieldItem, EnumM2FieldLayer.Items, _updateItem ??= UpdateItem);
        }
        finally
        {
            ModuleManager.EndUpdate(EnumM2FieldLayer.Items);
        }
    }

    // Made once: the board ticks every frame, and a lambda at the call would be a new delegate each time.
    private Action<M2Pos, IM2Item>? _updateItem;

    private void UpdateItem(M2Pos pos, IM2Item item) => ModuleManager.UpdateM2Item(EnumM2FieldLayer.Items, pos, item);

    /// <summary>Selects the cell in the view, then tells the listeners.</summary>
    public void Select(M2Pos pos)
    {
        FieldView.Select(pos);
        Animator.ShowSelectionGo(FieldView.Selection);
        Notifications.OnM2Selected(pos);
    }

    public void Deselect()
    {
        // Read before the view is cleared, because listeners are told which cell lost the
        // selection. With nothing selected, neither the view nor the listeners are called.
        var selected = FieldView.SelectedPos;
        if (selected.IsNone())
            return;
        FieldView.Deselect();
        Notifications.OnM2Deselected(selected);
    }

    /// <summary>True while some item on the board is still in its first, opening cooldown.</summary>
    public bool HasItemOpening()
    {
        for (var x = 0; x < FieldItem.Width; x++)
        for (var y = 0; y < FieldItem.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (
                FieldItem.IsValid(EnumM2FieldLayer.Items, pos)
                && M2ItemCooldown.IsOpening(FieldItem.At(EnumM2FieldLayer.Items, pos)!, Time)
            )
                return true;
        }
        return false;
    }

    public void RegisterEndDragValidator(IM2EndDragValidator validator)
    {
        if (!_endDragValidators.Contains(validator))
            _endDragValidators.Add(validator);
    }

    public void LockDrag(M2Pos src, M2Pos dst)
    {
        _lockDragPosSrc = src;
        _lockDragPosDst = dst;
    }

    public void ResetLockDrag() => LockDrag(M2Pos.None, M2Pos.None);

    public bool IsDragLock() => !_lockDragPosSrc.IsNone() && !_lockDragPosDst.IsNone();

    public bool IsDragged() => DragAndDrop.Target is not null;

    /// <summary>
    /// True only when nothing is being dragged and the press falls on a non-empty item that the
    /// lock and the block on its cell let through. On false, cell and target may already hold
    /// values, so callers must go by the result. On true, target is the item, or the block that
    /// PassesBlock put in its place.
    /// </summary>
    public bool ValidatePointerInput(M2PointerEvent e, out M2Pos cell, out IM2Item? target)
    {
        cell = M2Pos.None;
        target = null;
        if (IsDragged())
            return false;
        cell = CellAt(e.PressPosition);
        if (cell.IsNone() || !FieldItem.IsValid(EnumM2FieldLayer.Items, cell))
            return false;
        if (!TapAllowedByLock(cell))
            return false;
        target = FieldItem.At(EnumM2FieldLayer.Items, cell)!;
        if (target.IsEmpty)
            return false;
        return PassesBlock(cell, ref target);
    }

    public virtual void OnPointerDown(M2PointerEvent e)
    {
        if (_activePointers.Count > MaxPendingPointers)
            _activePointers.Clear();
        if (!ValidatePointerInput(e, out var cell, out _))
            return;
        _activePointers.Add(e.PointerId);
        Animator.BeforeSelect(cell);
    }

    public virtual void OnPointerUp(M2PointerEvent e)
    {
        // Remove fails for a press that was not accepted or that a drag has claimed, so neither
        // becomes a tap. The check then runs again on the press position, as the item or the lock
        // may have changed while the pointer was down.
        if (!_activePointers.Remove(e.PointerId))
            return;
        if (!ValidatePointerInput(e, out var cell, out var target))
            return;
        // A record may carry no tap behaviour at all: that is a tap that does nothing.
        M2Extensions.Execute(this, target!.Proto!.click_single_spec?.script, cell);
    }

    public virtual void OnBeginDrag(M2PointerEvent e)
    {
        // Done before any refusal, so even a drag attempt on an immovable item cancels the tap.
        _activePointers.Remove(e.PointerId);
        var cell = CellAt(e.PressPosition);
        if (cell.IsNone() || CheckLockDrag(cell) || IsDragged() || !FieldItem.IsValid(EnumM2FieldLayer.Items, cell))
            return;
        var item = FieldItem.At(EnumM2FieldLayer.Items, cell)!;
        if (item.IsEmpty || !M2Extensions.IsMovable(item))
            return;
        // A block on the cell holds the item in place unless the block is itself movable; a
        // missing or empty block holds nothing.
        var block = FieldItem.At(EnumM2FieldLayer.Blocks, cell);
        if (block is { IsEmpty: false } && !M2Extensions.IsMovable(block))
            return;
        var view = FieldView.At(EnumM2FieldLayer.Items, cell);
        if (view is not { HasView: true })
            return;
        Animator.BeginDrag(cell);
        DragAndDrop.BeginDrag(view, cell, Screen(e.PressPosition), EnumM2FieldLayer.Items);
        var selected = FieldView.SelectedPos;
        if (!selected.IsNone())
        {
            FieldView.Deselect();
            Notifications.OnM2Deselected(selected);
        }
    }

    public virtual void OnDrag(M2PointerEvent e)
    {
        if (!IsDragged())
            return;
        DragAndDrop.Drag(World(e.Position), Screen(e.Position));
    }

    public virtual void OnEndDrag(M2PointerEvent e)
    {
        if (!IsDragged())
            return;
        var context = DragAndDrop.EndDrag(World(e.Position), Screen(e.Position));
        if (!ApplyDrop(context))
            ReturnItemViewToPlace(context.Target, context.StartGridPos, context.Layer);
    }

    /// <summary>
    /// True means the cell is refused. Take a lock on (1,1) and (2,1): with no drag on, either cell
    /// passes and others are refused. During a drag from (1,1) only (2,1) passes, and the reverse,
    /// so even the start cell is refused. With either lock cell None, IsDragLock is false and
    /// nothing is refused.
    /// </summary>
    public bool CheckLockDrag(M2Pos cell)
    {
        var src = _lockDragPosSrc;
        var dst = _lockDragPosDst;
        if (IsDragged())
        {
            var start = DragAndDrop.StartDragPos;
            if (!src.IsNone() && src == start && !dst.IsNone() && dst == cell)
                return false;
            if (!dst.IsNone() && dst == start && !src.IsNone() && src == cell)
                return false;
        }
        else if ((!src.IsNone() && src == cell) || (!dst.IsNone() && dst == cell))
            return false;
        return IsDragLock();
    }

    public void ReturnItemViewToPlace(IM2ItemViewModel? view, M2Pos cell, EnumM2FieldLayer layer)
    {
        if (view is not { HasView: true })
            return;
        Animator.ReturnItemViewToPlace(view, cell);
        FieldView.SetToLayer(view, layer);
    }

    /// <summary>
    /// The field view comes from the caller but is disposed here, so the board owns it once
    /// constructed.
    /// </summary>
    public virtual void Dispose()
    {
        _endDragValidators.Clear();
        Notifications.Dispose();
        FieldView.Dispose();
        ModuleManager.Dispose();
    }

    /// <summary>Runs the drop; false when the view must go back to its cell.</summary>
    private bool ApplyDrop(M2DragContext context)
    {
        var drop = MergePlacementStrategy.FindMergePositionForDrag(context);
        if (CheckLockDrag(drop))
            return false;
        // Read from the model at drop time: if the start cell has emptied during the drag, there
        // is no script to run and the view is sent back.
        var item = FieldItem.At(context.Layer, context.StartGridPos);
        if (item is not { IsEmpty: false })
            return false;
        // Validators are asked in the order they were registered, and the first refusal ends the
        // drop. The copy lets one of them register another during the loop; the newcomer is first
        // asked at the next drop.
        foreach (var validator in _endDragValidators.ToArray())
        {
            if (!validator.TryValidateEndDrag(context))
            {
                // A refusal still returns true: the drag is closed by StopDrag, and OnEndDrag must
                // not return the view as well.
                Animator.StopDrag(context.StartGridPos);
                return true;
            }
        }
        var script = item.Proto!.merge_multiple_spec?.script;
        if (!M2Extensions.HasFunction(script))
            return false;
        Animator.EndDrag(context.StartGridPos);
        M2Extensions.Execute(this, script, context.StartGridPos, drop);
        return true;
    }

    /// <summary>
    /// Two different lock cells stop all taps. With both set to (2,3), or only the destination,
    /// (2,3) alone passes; a source without a destination limits nothing.
    /// </summary>
    private bool TapAllowedByLock(M2Pos cell)
    {
        var src = _lockDragPosSrc;
        var dst = _lockDragPosDst;
        if (!src.IsNone() && !dst.IsNone() && src != dst)
            return false;
        return dst.IsNone() || dst == cell;
    }

    /// <summary>
    /// Decides who receives the tap. With no block, an empty one or a selectable one, the item
    /// stays the target. A block whose modifier says Selectable takes the tap itself, so
    /// OnPointerUp runs the block's script. Otherwise the tap is refused.
    /// </summary>
    private bool PassesBlock(M2Pos cell, ref IM2Item? target)
    {
        if (!FieldItem.IsValid(EnumM2FieldLayer.Blocks, cell))
            return true;
        var block = FieldItem.At(EnumM2FieldLayer.Blocks, cell)!;
        if (block.IsEmpty || M2Extensions.IsSelectable(block))
            return true;
        if (M2Extensions.GetComponent<IM2BlockSelectableModifier>(block) is { Selectable: true })
        {
            target = block;
            return true;
        }
        return false;
    }

    private M2Pos CellAt(Vector2 screen) => FieldView.TileGrid.UIPosToGridPos(World(screen));

    private Vector3 World(Vector2 screen) => _camera.ScreenToWorldPoint(Screen(screen));

    private static Vector3 Screen(Vector2 screen) => new(screen.X, screen.Y, 0);
}
