/*
 * Turns registrations and order-change events into sorted slots, then moves each item to its slot
 * with a routine of its own. Registering, unregistering or an item's event only marks the layout
 * dirty; the next late update runs one LayoutPass, which writes target positions and indices and
 * starts Move routines where needed. A running Move reads those shared targets again every frame,
 * so a later pass can redirect it without restarting it. Drawing order follows a separate set of
 * rendered indices, which catch up with the targets only when an item starts to glide or is placed
 * at once. StopMove is the common cleanup for finished and interrupted moves.
 */
using System.Collections;
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Layout;

/// <summary>
/// Stacks its items in one column or row by their two sort keys and animates every change of place: an item whose
/// own order changed lifts out with its start scenario, glides to its slot and settles with its stop scenario, while
/// the items it pushes aside only glide. It also keeps the drawing order during moves and can reveal items one by one.
/// </summary>
public sealed class AnimatedCustomLayout : Component
{
    public enum LayoutOrientation
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum ItemSizeMode
    {
        UseRectTransform = 0,
        FixedSize = 1,
    }

    public enum ZOrderMode
    {
        FrontDuringAnimation = 0,
        BackDuringAnimation = 1,
        /// <summary>
        /// Here an item whose own order changed is drawn in front while moving up and behind while
        /// moving down.
        /// </summary>
        MaintainHierarchy = 2,
    }

    public enum AnimPhase
    {
        /// <summary>
        /// Must stay the zero value, because PhaseOf returns the default for an item that has no
        /// entry yet.
        /// </summary>
        Idle = 0,
        PreMoveDelays = 1,
        Moving = 2,
        PostMoveDelays = 3,
    }

    /// <summary>
    /// Compared with a squared distance, so two positions count as the same when they are less than
    /// 0.00001 units apart.
    /// </summary>
    private const float SamePlace = 1e-10f;

    public LayoutOrientation _orientation = LayoutOrientation.Vertical;
    public ItemSizeMode _sizeMode = ItemSizeMode.UseRectTransform;
    public Vector2 _fixedItemSize = new(100, 100);
    public float _spacing = 10;
    public ZOrderMode _zOrderMode = ZOrderMode.FrontDuringAnimation;
    public bool _animationsEnabled = true;
    public Curve _moveCurve = Curve.SmoothStep();
    public float _startDelay = 0.1f;
    public float _beforeMovingDelay = 0.1f;
    public float _moveTime = 0.3f;
    public float _afterMovingDelay = 0.1f;
    public float _stopMoveScenarioEarlyPlayTime;
    public float _sequentialShowDelay = 0.1f;

    [NotCopied]
    private readonly List<IAnimatedCustomLayoutItem> _items = [];

    /// <summary>
    /// Holds only routines that may still need stopping; Move takes its own entry out before it
    /// ends.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, Routine> _activeCoroutines = [];

    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, AnimPhase> _itemPhases = [];

    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, Vector2> _targetPositions = [];

    /// <summary>
    /// The index each item got in the latest pass, which tells the next pass whether its place in
    /// the order changed.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, int> _targetIndices = [];

    /// <summary>
    /// The index each item is drawn at. It lags behind the target index through the start delays,
    /// so the item keeps its old depth until it really begins to glide.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, int> _renderedIndices = [];

    /// <summary>
    /// Items that raised their order event since the last pass; each pass empties it, so one event
    /// counts for one pass only.
    /// </summary>
    [NotCopied]
    private readonly HashSet<IAnimatedCustomLayoutItem> _explicitChangers = [];

    /// <summary>
    /// Describes the move now running, not a queued one: true when the item's own order changed,
    /// which enables its scenarios and its drawing override. StopMove removes the entry.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, bool> _pendingExplicit = [];

    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, bool> _pendingMovedUp = [];

    /// <summary>
    /// Set when an already explicit move gets another explicit change, so that Retarget can lift
    /// the item again if it has already begun to settle.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<IAnimatedCustomLayoutItem, bool> _explicitRestartTriggered = [];

    [NotCopied]
    private bool _isDirty;

    [NotCopied]
    private bool _updatedOnce;

    [NotCopied]
    private Routine? _sequentialShowCoroutine;

    public bool AnimationsEnabled
    {
        get => _animationsEnabled;
        // Switching off finishes all moves at once and starts the one-by-one reveal again, even if
        // animations were already off. Writing the field directly skips this and only affects the
        // next pass.
        set
        {
            _animationsEnabled = value;
            if (!value)
                ForceInstantSort();
        }
    }

    public IReadOnlyList<IAnimatedCustomLayoutItem> Items => _items;

    /// <summary>How far the items reach along the layout, from the first one's start to the last one's end.</summary>
    public float Extent { get; private set; }

    public AnimPhase PhaseOf(IAnimatedCustomLayoutItem item) => _itemPhases.GetValueOrDefault(item);

    public void RegisterItem(IAnimatedCustomLayoutItem item)
    {
        if (_items.Contains(item))
            return;
        var rect = item.RectTransform;
        // Slots are offsets from the parent's top left corner, so anchors and pivot must all sit
        // there or the items would land shifted.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        item.OnOrderChanged += OnOrderChanged;
        _items.Add(item);
        // Starts from the item's present sibling index, which keeps its depth unchanged until it
        // is placed or begins to glide.
        _renderedIndices[item] = rect.Node.SiblingIndex;
        _isDirty = true;
    }

    public void UnregisterItem(IAnimatedCustomLayoutItem item)
    {
        if (!_items.Contains(item))
            return;
        item.OnOrderChanged -= OnOrderChanged;
        // Runs while the item is still listed, so the drawing order is left alone here instead of
        // being rebuilt with an item about to go.
        StopMove(item, updateOrder: false);
        _items.Remove(item);
        _targetIndices.Remove(item);
        _renderedIndices.Remove(item);
        _targetPositions.Remove(item);
        _explicitChangers.Remove(item);
        _isDirty = true;
    }

    /// <summary>Puts every item in its place at once, then reveals them one after another.</summary>
    public void ForceInstantSort()
    {
        _isDirty = false;
        _explicitChangers.Clear();
        if (_sequentialShowCoroutine is not null)
        {
            StopRoutine(_sequentialShowCoroutine);
            _sequentialShowCoroutine = null;
        }
        // Works on a copy, so an item that registers or unregisters during these callbacks can't
        // break the loop. The copy also limits the reveal to the items hidden here.
        var snapshot = _items.ToList();
        foreach (var item in snapshot)
        {
            StopMove(item, updateOrder: true);
            item.SetVisualState(false);
        }
        LayoutPass(forced: true);
        if (Node.ActiveInHierarchy && IsActiveAndEnabled)
            _sequentialShowCoroutine = StartRoutine(SequentialShow(snapshot.ToHashSet()));
        else
            foreach (var item in snapshot)
            {
                // No routine can run on an inactive layout, so everything is shown at once;
                // otherwise the items would stay hidden.
                item.SetVisualState(true);
                (item as IAppearAnimatedItem)?.PlayAppearAnimation();
            }
    }

    protected override void OnLateUpdate()
    {
        // The first update sorts instantly whether or not anything is dirty, so items don't glide
        // in from wherever they were created.
        if (!_updatedOnce)
        {
            _updatedOnce = true;
            ForceInstantSort();
            return;
        }
        if (!_isDirty)
            return;
        // Cleared before the pass, so a change raised during it is kept for the next update. Item
        // sizes and the public settings don't mark the layout dirty; they are read when a pass
        // runs.
        _isDirty = false;
        LayoutPass(forced: false);
    }

    private void OnOrderChanged(IAnimatedCustomLayoutItem item)
    {
        _explicitChangers.Add(item);
        _isDirty = true;
    }

    private static bool Differ(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= SamePlace;

    private void LayoutPass(bool forced)
    {
        if (_items.Count == 0)
        {
            Extent = 0;
            return;
        }
        // List.Sort is not stable, so InstanceID decides between equal keys and keeps such items
        // from swapping places from pass to pass.
        _items.Sort(
            (a, b) =>
                a.MainSortOrder != b.MainSortOrder ? a.MainSortOrder.CompareTo(b.MainSortOrder)
                : a.AdditionalSortOrder != b.AdditionalSortOrder
                    ? a.AdditionalSortOrder.CompareTo(b.AdditionalSortOrder)
                : a.InstanceID.CompareTo(b.InstanceID)
        );
        var animate = !forced && _animationsEnabled && Node.ActiveInHierarchy;
        var placedAtOnce = false;
        var offset = 0f;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var size = _sizeMode == ItemSizeMode.FixedSize ? _fixedItemSize : item.RectTransform.Size;
            Vector2 slot;
            float extent;
            if (_orientation == LayoutOrientation.Vertical)
                (slot, extent) = (new Vector2(0, -offset), size.Y);
            else
                (slot, extent) = (new Vector2(offset, 0), size.X);
            var rendered = _renderedIndices.TryGetValue(item, out var renderedIndex);
            var isExplicit = _explicitChangers.Contains(item);
            // An item that raised its event but kept its index is not treated as explicit, so it
            // plays no scenarios.
            var indexChanged = !_targetIndices.TryGetValue(item, out var previous) || previous != i;
            _targetPositions[item] = slot;
            _targetIndices[item] = i;
            if (animate)
                StartOrUpdateMove(item, indexChanged && isExplicit, rendered && i < renderedIndex, slot);
            else
            {
                // Ends any running move first, since its routine would otherwise overwrite the
                // position set below.
                StopMove(item, updateOrder: true);
                _renderedIndices[item] = i;
                item.RectTransform.AnchoredPosition = slot;
                placedAtOnce = true;
            }
            offset += extent + _spacing;
        }
        // Takes off the gap added after the last item. Vertical heights of 100 and 50 with spacing
        // 10 give slots at 0 and -110, a final offset of 170 and an extent of 160.
        Extent = offset - _spacing;
        if (placedAtOnce)
            UpdateDrawingOrder();
        _explicitChangers.Clear();
    }

    private void StartOrUpdateMove(IAnimatedCustomLayoutItem item, bool isExplicit, bool movedUp, Vector2 slot)
    {
        if (!Differ(item.RectTransform.AnchoredPosition, slot) && !isExplicit)
            return;
        if (PhaseOf(item) != AnimPhase.Idle)
        {
            // The running routine will notice the new target position by itself, so an item that
            // is merely pushed needs nothing more.
            if (!isExplicit)
                return;
            // An explicit move goes on and only takes the new direction and the restart flag. A
            // move that began as a plain glide is stopped and started anew, so that it gets its
            // delays and start scenario.
            if (_pendingExplicit.GetValueOrDefault(item))
            {
                _pendingExplicit[item] = true;
                _pendingMovedUp[item] = movedUp;
                _explicitRestartTriggered[item] = true;
                return;
            }
            StopMove(item, updateOrder: true);
        }
        _activeCoroutines[item] = StartRoutine(Move(item, isExplicit, movedUp));
    }

    private void PlayStart(IAnimatedCustomLayoutItem item)
    {
        if (_pendingExplicit.GetValueOrDefault(item) && item.TweenPlayer is { } player)
            player.PlayScenarioByName(
                _pendingMovedUp.GetValueOrDefault(item) ? item.StartMoveUpScenario : item.StartMoveDownScenario
            );
    }

    private void PlayStop(IAnimatedCustomLayoutItem item)
    {
        if (_pendingExplicit.GetValueOrDefault(item) && item.TweenPlayer is { } player)
            player.PlayScenarioByName(
                _pendingMovedUp.GetValueOrDefault(item) ? item.StopMoveUpScenario : item.StopMoveDownScenario
            );
    }

    /// <summary>
    /// Zero without a World, in which case the timers in Move don't advance.
    /// </summary>
    private float Delta => World?.Time.DeltaTime ?? 0;

    private IEnumerator Move(IAnimatedCustomLayoutItem item, bool isExplicit, bool movedUp)
    {
        _pendingExplicit[item] = isExplicit;
        _pendingMovedUp[item] = movedUp;
        _explicitRestartTriggered[item] = false;
        _itemPhases[item] = AnimPhase.PreMoveDelays;
        // The override depends on the phase and flags just set, so the item changes depth here,
        // before the start delay.
        UpdateDrawingOrder();
        for (var t = 0f; t < _startDelay; t += Delta)
            yield return null;
        var stopPlayed = false;
        PlayStart(item);
        for (var t = 0f; t < _beforeMovingDelay; t += Delta)
            yield return null;
        var rect = item.RectTransform;
        var start = rect.AnchoredPosition;
        // Read only after both delays, so target changes made during them are taken in without a
        // retarget.
        var goal = _targetPositions[item];
        var elapsed = 0f;
        // The stop scenario starts this long before the glide ends: with a move time of 0.3 and an
        // early time of 0.1 it plays from 0.2 on. The move time must not be negative, or
        // Math.Clamp throws.
        var lead = Math.Clamp(_stopMoveScenarioEarlyPlayTime, 0, _moveTime);

        void Retarget()
        {
            // Starts again from where the item is now, with the full move time, so a redirected
            // item doesn't jump.
            start = rect.AnchoredPosition;
            goal = _targetPositions[item];
            elapsed = 0;
            if (stopPlayed && _explicitRestartTriggered.GetValueOrDefault(item))
            {
                PlayStart(item);
                stopPlayed = false;
            }
            _explicitRestartTriggered[item] = false;
        }

        // Each turn is one glide with its settling delay; a target that changes during that delay
        // brings the item round for another.
        while (true)
        {
            if (PhaseOf(item) != AnimPhase.Moving || Differ(goal, _targetPositions[item]))
            {
                _itemPhases[item] = AnimPhase.Moving;
                if (Differ(goal, _targetPositions[item]))
                    Retarget();
                _renderedIndices[item] = _targetIndices[item];
                UpdateDrawingOrder();
            }
            while (elapsed < _moveTime)
            {
                if (Differ(goal, _targetPositions[item]))
                {
                    Retarget();
                    _renderedIndices[item] = _targetIndices[item];
                    UpdateDrawingOrder();
                }
                elapsed += Delta;
                var p = _moveTime > 0 ? _moveCurve.Evaluate(elapsed / _moveTime) : 1;
                rect.AnchoredPosition = start + (goal - start) * p;
                if (!stopPlayed && elapsed >= _moveTime - lead)
                {
                    PlayStop(item);
                    stopPlayed = true;
                }
                yield return null;
            }
            // Lands exactly on the goal whatever the curve's last value was. With a move time of
            // zero the loop above is skipped and this line does the whole move.
            rect.AnchoredPosition = goal;
            if (!stopPlayed)
            {
                PlayStop(item);
                stopPlayed = true;
            }
            _itemPhases[item] = AnimPhase.PostMoveDelays;
            UpdateDrawingOrder();
            var moved = false;
            for (var t = 0f; t < _afterMovingDelay; )
            {
                if (Differ(goal, _targetPositions[item]))
                {
                    moved = true;
                    break;
                }
                t += Delta;
                yield return null;
            }
            if (!moved)
                break;
        }
        // The routine is ending by itself here, so it is forgotten rather than stopped.
        _activeCoroutines.Remove(item);
        StopMove(item, updateOrder: true);
    }

    private void StopMove(IAnimatedCustomLayoutItem item, bool updateOrder)
    {
        if (_activeCoroutines.Remove(item, out var routine))
            StopRoutine(routine);
        _itemPhases[item] = AnimPhase.Idle;
        _pendingExplicit.Remove(item);
        _pendingMovedUp.Remove(item);
        _explicitRestartTriggered.Remove(item);
        if (updateOrder && Node.ActiveInHierarchy)
            UpdateDrawingOrder();
    }

    private void UpdateDrawingOrder()
    {
        // Rendered indices can tie while some items have caught up with their targets and others
        // have not, so InstanceID settles the order.
        var order = _items.OrderBy(i => _renderedIndices.GetValueOrDefault(i)).ThenBy(i => i.InstanceID).ToList();
        for (var i = 0; i < order.Count; i++)
            order[i].RectTransform.Node.SiblingIndex = i;
        // Walks backwards because each call puts its item before the earlier ones. With B and C
        // both sent back, C goes first and then B, which leaves B ahead of C as before.
        for (var i = order.Count - 1; i >= 0; i--)
            if (Override(order[i]) == false)
                order[i].RectTransform.Node.SetAsFirstSibling();
        foreach (var item in order)
            if (Override(item) == true)
                item.RectTransform.Node.SetAsLastSibling();
    }

    // True sends a moving item to the front, false to the back; none leaves it at its rendered place.
    private bool? Override(IAnimatedCustomLayoutItem item)
    {
        if (PhaseOf(item) == AnimPhase.Idle || !_pendingExplicit.GetValueOrDefault(item))
            return null;
        return _zOrderMode switch
        {
            ZOrderMode.FrontDuringAnimation => true,
            ZOrderMode.BackDuringAnimation => false,
            _ => _pendingMovedUp.GetValueOrDefault(item),
        };
    }

    private IEnumerator SequentialShow(HashSet<IAnimatedCustomLayoutItem> snapshot)
    {
        foreach (var item in _items.ToList())
        {
            // Items can leave between two reveals, and ones registered after the sort were never
            // hidden by it, so both are checked at every step.
            if (!_items.Contains(item) || !snapshot.Contains(item) || item.RectTransform is null)
                continue;
            item.SetVisualState(true);
            (item as IAppearAnimatedItem)?.PlayAppearAnimation();
            if (_sequentialShowDelay > 0)
                yield return new WaitSeconds(_sequentialShowDelay);
        }
        _sequentialShowCoroutine = null;
    }
}

/// <summary>What an <see cref="AnimatedCustomLayout"/> needs of the items it arranges.</summary>
public interface IAnimatedCustomLayoutItem
{
    /// <summary>
    /// Should differ between items, as it is the last tie-breaker for both slots and drawing order.
    /// </summary>
    int InstanceID { get; }

    RectTransform RectTransform { get; }

    int MainSortOrder { get; }

    int AdditionalSortOrder { get; }

    /// <summary>
    /// May be null; the item then moves with the same timing but plays no scenarios.
    /// </summary>
    TweenScenarioPlayer? TweenPlayer { get; }

    /// <summary>
    /// Up means towards a lower index than the one the item is drawn at, which in a horizontal
    /// layout is towards the start of the row.
    /// </summary>
    string StartMoveUpScenario { get; }

    string StartMoveDownScenario { get; }

    string StopMoveUpScenario { get; }

    string StopMoveDownScenario { get; }

    /// <summary>
    /// Must be raised after a sort key changes. The new key alone starts no pass, and if another
    /// item's change causes one, this item only glides.
    /// </summary>
    event Action<IAnimatedCustomLayoutItem>? OnOrderChanged;

    void SetVisualState(bool isActive);
}

/// <summary>An item that plays an appear animation when the layout reveals it.</summary>
public interface IAppearAnimatedItem
{
    void PlayAppearAnimation();
}
