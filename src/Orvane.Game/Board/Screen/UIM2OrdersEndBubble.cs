using Orvane.Engine;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// Shows its bubble while the order strip of the board screen above it stands empty, after a short pause, so that
/// a card leaving just as the next one arrives does not make it blink.
/// </summary>
public sealed class UIM2OrdersEndBubble : Component
{
    public Node? _bubble;

    /// <summary>How long the strip must stay empty before the bubble shows.</summary>
    public float _delay = 0.6f;

    private float _emptyFor;
    private UIM2Screen? _screen;

    protected override void OnUpdate()
    {
        if (_bubble is not { IsDestroyed: false } bubble)
            return;
        _screen ??= Node.GetComponentInParent<UIM2Screen>();
        var orders = _screen?.Orders;
        var empty = orders is { IsDestroyed: false } && orders.ActiveOrderPool.Count == 0;
        _emptyFor = empty ? _emptyFor + (World?.Time.DeltaTime ?? 0) : 0;
        var show = empty && _emptyFor >= _delay;
        if (bubble.ActiveSelf != show)
            bubble.SetActive(show);
    }
}
