using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Orders;

/// <summary>
/// The row at rest: once nothing moves it, it eases to the nearest place where no card is cut at either edge and no
/// gap stands after the last; a ready card beyond an edge lights the hint on that side, and a tap on the hint brings
/// it into view. While a finger is down the row keeps still, so a tap lands on the card that was under it.
/// </summary>
public sealed partial class OrdersView
{
    /// <summary>Share of the remaining distance the row covers in a second while it settles.</summary>
    private const float SettleRate = 14f;

    /// <summary>Below this speed, in the row's units a second, a fling counts as over.</summary>
    private const float RestSpeed = 120f;

    private Node? _readyBefore;
    private Node? _readyAfter;

    /// <summary>A ready card stands wholly or partly beyond the row's left edge.</summary>
    public bool ReadyOffBefore => _readyBefore is { ActiveSelf: true };

    /// <summary>A ready card stands wholly or partly beyond the row's right edge.</summary>
    public bool ReadyOffAfter => _readyAfter is { ActiveSelf: true };

    private void FindEdgeHints(Node strip)
    {
        _readyBefore = strip.Find("ReadyBefore");
        _readyAfter = strip.Find("ReadyAfter");
        Wire(_readyBefore, before: true);
        Wire(_readyAfter, before: false);
        _readyBefore?.SetActive(false);
        _readyAfter?.SetActive(false);
    }

    private void Wire(Node? hint, bool before)
    {
        if (hint?.GetComponent<Button>() is { } button)
            button.Clicked += () => ShowHiddenReady(before);
    }

    protected override void OnUpdate()
    {
        if (_scroll is not { IsDestroyed: false } scroll || Cancelled)
            return;
        if (!FingerDown && !IsPlayingAnimation && !scroll.IsDragging && scroll.Velocity.Length() < RestSpeed)
            Settle(scroll, DeltaTime);
        UpdateEdgeHints();
    }

    /// <summary>Where the row stands: its offset from its start, and how far it can go; in the row's units.</summary>
    private (float Offset, float Room, float View) Measure()
    {
        var content = _content.GetComponent<RectTransform>()!;
        var view = _scroll!.Node.GetComponent<RectTransform>()!.Rect;
        var scale = _content.LocalScale.X;
        var start = _content.LocalPosition.X + content.Rect.X * scale;
        return (view.X - start, content.Rect.Width * scale - view.Width, view.Width);
    }

    /// <summary>Each card's left and right edge from the row's start, in display order.</summary>
    private IEnumerable<(Node Card, float Left, float Right)> CardEdges()
    {
        foreach (var child in _content.Children)
            if (EdgesOf(child, out var left, out var right))
                yield return (child, left, right);
    }

    // The settling and the hints ask every frame, so they walk the children themselves rather than through an iterator.
    private bool EdgesOf(Node child, out float left, out float right)
    {
        left = right = 0;
        if (
            child is not { ActiveSelf: true, IsDestroyed: false }
            || child.GetComponent<OrderViewModelHolder>() is null
            || child.GetComponent<RectTransform>() is not { } rect
        )
            return false;
        var scale = _content.LocalScale.X;
        left = (child.LocalPosition.X + rect.Rect.X - _content.GetComponent<RectTransform>()!.Rect.X) * scale;
        right = left + rect.Rect.Width * scale;
        return true;
    }

    /// <summary>The resting place nearest to an offset: a card's left edge at the row's left, or either end.</summary>
    internal float RestingOffset(float offset)
    {
        var (_, room, _) = Measure();
        if (room <= 0)
            return 0;
        var best = 0f;
        foreach (var child in _content.Children)
            if (EdgesOf(child, out var left, out _))
                best = Nearer(Math.Min(left, room), best, offset);
        return Nearer(room, best, offset);
    }

    private static float Nearer(float place, float best, float offset) =>
        MathF.Abs(place - offset) < MathF.Abs(best - offset) ? place : best;

    private void Settle(ScrollView scroll, float dt)
    {
        var (offset, room, _) = Measure();
        var goal = RestingOffset(offset);
        if (MathF.Abs(goal - offset) < 0.5f)
            return;
        scroll.StopMovement();
        var step = offset + (goal - offset) * Math.Clamp(dt * SettleRate, 0, 1);
        if (MathF.Abs(goal - step) < 1f)
            step = goal;
        // A row that has shrunk to fit goes back to its start rather than staying where it was scrolled.
        if (room <= 0 && _content.GetComponent<RectTransform>() is { } content)
            content.AnchoredPosition += new Vector2((offset - step) / _content.LocalScale.X, 0);
        else
            scroll.HorizontalNormalizedPosition = step / room;
    }

    private void UpdateEdgeHints()
    {
        if (_readyBefore is null && _readyAfter is null)
            return;
        var (offset, _, view) = Measure();
        bool before = false,
            after = false;
        foreach (var card in _content.Children)
        {
            if (!EdgesOf(card, out var left, out var right))
                continue;
            if (card.GetComponent<OrderViewModelHolder>()?.Model is not { IsReadyToFinish.Value: true })
                continue;
            before |= left < offset - 1;
            after |= right > offset + view + 1;
        }
        if (_readyBefore is { } b && b.ActiveSelf != before)
            b.SetActive(before);
        if (_readyAfter is { } a && a.ActiveSelf != after)
            a.SetActive(after);
    }

    /// <summary>Brings the nearest ready card beyond an edge into view.</summary>
    private void ShowHiddenReady(bool before)
    {
        var (offset, _, view) = Measure();
        var cards = CardEdges()
            .Where(e => e.Card.GetComponent<OrderViewModelHolder>()?.Model is { IsReadyToFinish.Value: true })
            .Where(e => before ? e.Left < offset - 1 : e.Right > offset + view + 1)
            .ToList();
        if (cards.Count == 0)
            return;
        var card = before ? cards[^1] : cards[0];
        AnimScrollToObject(card.Card).Forget();
    }
}
