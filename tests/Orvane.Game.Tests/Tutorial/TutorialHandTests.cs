/*
 * Drives TutorialHand on a headless host and checks its position, press state and visibility at
 * chosen moments. Each hand sits on its own node in the host's scene, and only Run moves time on.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;

namespace Orvane.Game.Tests.Tutorial;

public sealed class TutorialHandTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_looping_drag_holds_moves_lets_go_and_slides_back()
    {
        var hand = Hand();
        // Wait 0.25 s, move 0.5 s, wait 0.25 s, slide back 0.5 s: a cycle of 1.5 s.
        hand.Setup(new Vector2(0, 0), new Vector2(4, 0), 0.5f, loop: true);

        Assert.Equal((0f, true), (hand.Node.Position.X, hand.IsPressed));
        Run(0.9f);
        Assert.Equal((4f, false), (hand.Node.Position.X, hand.IsPressed));
        // At 1.25 s in all, the hand is midway through the slide back, which spans 1.0 to 1.5 s.
        Run(0.35f);
        Assert.InRange(hand.Node.Position.X, 0.1f, 3.9f);
        // 1.65 s is 0.15 s into the second cycle, within its opening wait.
        Run(0.4f);
        Assert.True(hand.Node.ActiveSelf);
        Assert.InRange(hand.Node.Position.X, 0f, 0.5f);
    }

    [Fact]
    public void A_single_drag_or_tap_puts_the_hand_away_when_done()
    {
        var drag = Hand();
        drag.Setup(new Vector2(0, 0), new Vector2(4, 0), 0.5f, loop: false);
        var tap = Hand();
        tap.Setup(new Vector2(1, 1), loop: false);
        Run(1.1f);
        Assert.False(drag.Node.ActiveSelf);
        Assert.True(tap.Node.ActiveSelf);
        Run(0.5f);
        Assert.False(tap.Node.ActiveSelf);
    }

    private TutorialHand Hand() => _host.Scene.Create("Hand").AddComponent<TutorialHand>();

    /// <summary>
    /// Counts 60 steps as a second; rounding stops the cast from dropping a step when the product
    /// falls just short.
    /// </summary>
    private void Run(float seconds) => _host.Step((int)MathF.Round(seconds * 60));
}
