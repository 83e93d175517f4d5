/*
 * Slides order cards to their new places in the row and scrolls the row to a chosen card. Sync
 * puts each order at its new place in _sortedOrders and queues it in _waitingOrders before
 * AnimSort runs, because target places are worked out from that list. AnimSort takes the whole
 * queue, gives each displaced card two placeholders for its old and new slots, and runs the slides
 * together with at most one scroll. IsPlayingAnimation keeps sorts and scrolls from overlapping
 * and holds off the row's settling. Each step advances through NextFrame and stops when that
 * returns false.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Orders;

/// <summary>
/// The strip's motion: a card whose place changes dips back, slides over the others to its new slot while the old
/// slot closes and the new one opens, and the row scrolls to the first ready card.
/// </summary>
public sealed partial class OrdersView
{
    /// <summary>Seconds of each step: the slide, the slots' change of width and the scroll.</summary>
    public float DurationSwap { get; set; } = 0.4f;

    /// <summary>How far a sliding card dips back, in the strip's units, at the height of its slide.</summary>
    public float YMoveToBackground { get; set; } = 1f;

    /// <summary>The scale of a sliding card at the height of its slide.</summary>
    public float ScaleMoveToBackground { get; set; } = 0.8f;

    /// <summary>
    /// Like the other curves here, takes the elapsed share of DurationSwap, and its result is
    /// clamped to 0..1 before use.
    /// </summary>
    public Func<float, float> CurveX { get; set; } = t => t;

    public Func<float, float> CurveY { get; set; } = t => t;

    public Func<float, float> CurveScale { get; set; } = t => t;

    /// <summary>
    /// Drives both placeholders of a moving card, so their widths add up to one card: at width 200
    /// and a result of 0.25, the old slot is 150 and the new one 50.
    /// </summary>
    public Func<float, float> VirtualItemScale { get; set; } = t => t;

    /// <summary>
    /// Gives the share of the remaining distance covered in one frame, not the progress since the
    /// start.
    /// </summary>
    public Func<float, float> CurveScroll { get; set; } = t => t;

    /// <summary>A sort or an animated scroll is running; new changes wait for it.</summary>
    public bool IsPlayingAnimation { get; private set; }

    /// <summary>
    /// IsCancellationRequested can still be read after OnDestroyed has disposed the source, whereas
    /// asking for its Token then throws.
    /// </summary>
    private bool Cancelled => _cts.IsCancellationRequested;

    // The row holds its cards still under a finger; a sort or scroll begins once it lifts.
    private bool FingerDown => World?.Input.PointerHeld == true;

    /// <summary>The strip's own motion: cards ease across, dipping back and shrinking a little on the way.</summary>
    private void UseStripMotion()
    {
        YMoveToBackground = -30f;
        ScaleMoveToBackground = 0.86f;
        CurveX = t => t * t * (3 - 2 * t);
        // The sine is 0 at both ends and 1 halfway, so the card dips fully at mid-slide and is
        // back in line on arrival.
        CurveY = t => MathF.Sin(t * MathF.PI);
        CurveScale = t => MathF.Sin(t * MathF.PI);
        VirtualItemScale = t => t * t * (3 - 2 * t);
        CurveScroll = t => 0.25f + 0.75f * t;
    }

    /// <summary>The sibling index a card of the order belongs at: just after the card before it, or first.</summary>
    public int GetIndexObject(Order order)
    {
        var at = _sortedOrders.IndexOf(order);
        if (at <= 0)
            return _offsetIndex;
        if (Find(_sortedOrders[at - 1]) is not { CardObject: { IsDestroyed: false } card } before)
            return _offsetIndex;
        // A card before it that is still sliding is represented by its target placeholder, since
        // its own sibling index is not final yet.
        var anchor = before.VirtualObjectTo is { IsDestroyed: false } to ? to : card;
        return anchor.SiblingIndex + 1;
    }

    private async Task AnimSort()
    {
        if (Cancelled)
            return;
        // Several calls may wait here; the first to get through empties the queue and the others
        // find nothing to do.
        while (IsPlayingAnimation || FingerDown)
            if (!await NextFrame())
                return;
        if (_waitingOrders.Count == 0)
            return;
        // Slot positions are taken before any placeholder enters the row, in display order, so
        // entry i is where the card sorted to place i will rest.
        _scrollPositions.Clear();
        foreach (var child in _content.Children)
            if (child.GetComponent<OrderViewModelHolder>() is not null)
                _scrollPositions.Add(GetScrollPosition(child));
        // Going in display order means the card before each one already has its target placeholder
        // when GetIndexObject looks for it.
        var waiting = _waitingOrders.OrderBy(o => _sortedOrders.IndexOf(o)).ToList();
        _waitingOrders.Clear();
        var steps = new List<Task>();
        var scrollChosen = false;
        foreach (var order in waiting)
        {
            if (Find(order) is not { Order: not null, CardObject: { IsDestroyed: false } card } model)
                continue;
            var index = card.SiblingIndex;
            if (index != GetIndexObject(order))
            {
                model.VirtualObjectFrom = Placeholder(card, index, "_from");
                // Asked again because the first placeholder has shifted the siblings: with A, B, C
                // and A going last, the answer was 3 and is now 4.
                var idx = GetIndexObject(order);
                model.VirtualObjectTo = Placeholder(card, idx, "_to");
                // Takes the card out of the row's layout, which would otherwise fight AnimMove
                // over its position.
                card.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
                // A card going left moves in sibling order now and one going right only at the
                // end, so either way it precedes the cards it passes.
                if (idx < index)
                    card.SiblingIndex = idx;
                steps.Add(AnimSortItem(model));
            }
            IsPlayingAnimation = true;
            if (!scrollChosen && model.IsReadyToFinish.Value)
            {
                _lastActiveOrder = card;
                var i = _sortedOrders.IndexOf(order);
                var target =
                    i >= 0 && i < _scrollPositions.Count ? _scrollPositions[i]
                    : _sortedOrders.Count > 1 ? i / (float)(_sortedOrders.Count - 1)
                    : 0f;
                steps.Add(AnimScroll(target));
                scrollChosen = true;
            }
        }
        if (steps.Count == 0)
        {
            // The loop raises the flag even for an order that needs neither a slide nor a scroll.
            IsPlayingAnimation = false;
            return;
        }
        await Task.WhenAll(steps);
        if (Cancelled)
            return;
        IsPlayingAnimation = false;
        // Sync only queues while the flag is up, so orders that changed during the slides are
        // sorted here; _lastActiveOrder is kept for that pass.
        if (_waitingOrders.Count > 0)
        {
            await AnimSort();
            return;
        }
        if (_lastActiveOrder is { IsDestroyed: false } last && _scroll is { } scroll)
        {
            var current = scroll.HorizontalNormalizedPosition;
            // The target was taken before the slides, so the card's real place is measured again
            // and a difference of 0.07 or more is scrolled off.
            var goal = GetScrollPosition(last);
            _lastActiveOrder = null;
            if (MathF.Abs(current - goal) >= 0.07f)
            {
                IsPlayingAnimation = true;
                await AnimScroll(goal);
                IsPlayingAnimation = false;
            }
        }
        _lastActiveOrder = null;
    }

    private async Task AnimSortItem(OrderViewModel model)
    {
        if (
            model.CardObject is not { IsDestroyed: false } card
            || model.VirtualObjectFrom is not { } from
            || model.VirtualObjectTo is not { } to
        )
            return;
        var width = CardWidth(card);
        await Task.WhenAll(AnimLayoutElement(from, width, 0), AnimLayoutElement(to, 0, width), AnimMove(card, to));
        if (Cancelled)
            return;
        // The card takes the opened slot's index before it rejoins the layout and the placeholders
        // go, so the row closes up around it without a jump. Placeholders are removed even if the
        // card was destroyed midway.
        if (!card.IsDestroyed && !to.IsDestroyed)
            card.SiblingIndex = to.SiblingIndex;
        if (!card.IsDestroyed && card.GetComponent<LayoutElement>() is { } element)
            element.IgnoreLayout = false;
        if (!from.IsDestroyed)
            from.Destroy();
        if (!to.IsDestroyed)
            to.Destroy();
        model.VirtualObjectFrom = null;
        model.VirtualObjectTo = null;
        Relayout();
    }

    private async Task AnimLayoutElement(Node slot, float from, float to)
    {
        if (Cancelled)
            return;
        for (var t = 0f; !IsDestroyed && t <= DurationSwap; t += DeltaTime)
        {
            SetWidth(slot, from + (to - from) * Clamp01(VirtualItemScale(t / DurationSwap)));
            if (!await NextFrame())
                return;
        }
        // The last frame rarely lands exactly on DurationSwap, so the final width is set outright.
        SetWidth(slot, to);
    }

    private async Task AnimMove(Node card, Node to)
    {
        if (Cancelled || IsDestroyed || card.IsDestroyed)
            return;
        var start = card.LocalPosition;
        var endY = start.Y + YMoveToBackground;
        var scale = card.LocalScale;
        for (var t = 0f; !IsDestroyed && t <= DurationSwap; t += DeltaTime)
        {
            if (!card.IsDestroyed && !to.IsDestroyed)
            {
                var k = t / DurationSwap;
                // The slot's position is read each frame because it shifts while the placeholders
                // change width.
                var x = start.X + (to.LocalPosition.X - start.X) * Clamp01(CurveX(k));
                var y = start.Y + (endY - start.Y) * Clamp01(CurveY(k));
                card.LocalPosition = new Vector3(x, y, start.Z);
                var s = Clamp01(CurveScale(k));
                card.LocalScale = new Vector3(
                    scale.X + (ScaleMoveToBackground - scale.X) * s,
                    scale.Y + (ScaleMoveToBackground - scale.Y) * s,
                    scale.Z
                );
            }
            if (!await NextFrame())
                return;
        }
        if (!card.IsDestroyed && !to.IsDestroyed)
        {
            card.LocalPosition = new Vector3(to.LocalPosition.X, start.Y, start.Z);
            card.LocalScale = scale;
        }
    }

    private async Task AnimScroll(float p)
    {
        if (Cancelled)
            return;
        for (var t = 0f; !IsDestroyed && t <= DurationSwap && _scroll is { IsDestroyed: false } scroll; t += DeltaTime)
        {
            var pos = scroll.HorizontalNormalizedPosition;
            // From 0 towards 1, a first frame with share 0.25 reaches 0.25; a next one at half
            // time, with share 0.625, reaches about 0.72.
            scroll.HorizontalNormalizedPosition = pos + Clamp01(CurveScroll(t / DurationSwap)) * (p - pos);
            if (!await NextFrame())
                return;
        }
        if (_scroll is { IsDestroyed: false } end)
            end.HorizontalNormalizedPosition = p;
    }

    private async Task AnimScrollToObject(Node target)
    {
        if (Cancelled)
            return;
        while (IsPlayingAnimation || FingerDown)
            if (!await NextFrame())
                return;
        // Checked after the wait, during which the target or the scroll may have been destroyed.
        if (_scroll is not { IsDestroyed: false } scroll || target.IsDestroyed)
            return;
        var goal = GetScrollPosition(target);
        if (MathF.Abs(scroll.HorizontalNormalizedPosition - goal) < 0.07f)
            return;
        IsPlayingAnimation = true;
        await AnimScroll(goal);
        if (!Cancelled)
            IsPlayingAnimation = false;
    }

    private Node Placeholder(Node card, int index, string suffix)
    {
        var template = _settings.virtual_order_prefab;
        var node = World!.Assets.Instantiate(template, _content)
            ?? throw new InvalidOperationException("Префаб не загрузился, путь: " + template);
        node.SiblingIndex = index;
        node.Name = "virtual_" + card.Name + suffix;
        // The old slot starts at full width to fill the gap the card leaves; the new one starts
        // closed.
        SetWidth(node, suffix == "_from" ? CardWidth(card) : 0);
        return node;
    }

    private static float CardWidth(Node card) =>
        card.GetComponent<LayoutElement>() is { MinWidth: > 0 } element ? element.MinWidth
        : card.GetComponent<RectTransform>() is { } rect ? rect.Rect.Width
        : 0;

    private void SetWidth(Node slot, float width)
    {
        if (slot.IsDestroyed)
            return;
        var element = slot.GetOrAddComponent<LayoutElement>();
        // Minimum and preferred width are set alike so the slot has no slack between them, and the
        // row is laid out at once because AnimMove reads the slot's position.
        element.MinWidth = width;
        element.PreferredWidth = width;
        if (slot.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = width };
        Relayout();
    }

    private void Relayout() => _content.GetComponent<HorizontalLayoutGroup>()?.LayoutNow();

    private float DeltaTime => World?.Time.DeltaTime ?? 0f;

    /// <summary>Waits a frame; false once the strip is going away.</summary>
    private async Task<bool> NextFrame()
    {
        if (Cancelled || World is not { } world)
            return false;
        try
        {
            await world.Waits.NextFrame(_cts.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancellation becomes a plain false, so the animations end quietly instead of
            // faulting their tasks.
            return false;
        }
        return !Cancelled;
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
