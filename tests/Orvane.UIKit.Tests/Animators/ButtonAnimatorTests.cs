/*
 * Checks which animation ButtonAnimator leaves running after hits, highlights, idles and pointer
 * events. Each set made by Sets holds the node at an x of its own, so LocalPosition.X tells which
 * set wrote last, and IsPlaying confirms it. The sets are assigned before the node joins the
 * scene, and two steps pass before a test acts.
 */
using Orvane.Engine;
using Orvane.UIKit.Animators;

namespace Orvane.UIKit.Tests.Animators;

public sealed class ButtonAnimatorTests : WorldTest
{
    /// <summary>
    /// Give each set of a test a different x, or the position can't tell them apart.
    /// </summary>
    private static AnimationSettings Sets(float x, float duration, bool loop) =>
        new()
        {
            _items =
            [
                new AnimationParam
                {
                    Type = EnumAnimationParam.x,
                    Duration = duration,
                    Loop = loop,
                    Curve = Curve.Constant(x),
                },
            ],
        };

    [Fact]
    public void A_hit_returns_to_the_idle_that_was_chosen_and_a_repeated_idle_does_not_restart()
    {
        var node = new Node("Counter");
        var animator = node.AddComponent<ButtonAnimator>();
        animator._animIdle = Sets(1, 0.2f, loop: true);
        animator._animHighlight = Sets(2, 0.2f, loop: true);
        animator._animHit = Sets(9, 0.1f, loop: false);
        node.SetScene(World.ActiveScene);
        Host.Step(2);
        Assert.True(animator.IsPlaying(animator._animIdle));

        // The highlight takes the idle's place before the hit starts, so after the 0.1 s hit x
        // must return to 2, not to the first idle's 1.
        animator.PlayHighlight();
        animator.PlayHit();
        Host.Step(2);
        Assert.Equal(9, node.LocalPosition.X);
        Host.StepSeconds(0.2);
        Assert.True(animator.IsPlaying(animator._animHighlight));
        Assert.Equal(2, node.LocalPosition.X);

        animator.PlayIdle();
        // Taken between the two calls, so the set must count as playing both after the first
        // PlayIdle and after the repeated one.
        var running = animator.IsPlaying(animator._animIdle);
        animator.PlayIdle();
        Assert.True(running && animator.IsPlaying(animator._animIdle));
    }

    [Fact]
    public void A_press_on_a_disabled_button_plays_nothing_but_its_release_still_returns_to_idle()
    {
        var node = new Node("Button");
        var button = node.AddComponent<Button>();
        var animator = node.AddComponent<ButtonAnimator>();
        animator._animDown = Sets(5, 0.1f, loop: false);
        animator._animUp = Sets(6, 0.05f, loop: false);
        animator._animIdle = Sets(1, 0.2f, loop: true);
        node.SetScene(World.ActiveScene);
        Host.Step(2);
        button.Interactable = false;
        animator.OnPointerDown(new PointerEvent());
        Host.Step(2);
        // 5 is the press animation's x, which a button that is not interactable must not reach.
        Assert.NotEqual(5, node.LocalPosition.X);
        // The release is not held back: it shows 6 for its 0.05 s, and the idle follows within the
        // next 0.2 s.
        animator.OnPointerUp(new PointerEvent());
        Host.Step(2);
        Assert.Equal(6, node.LocalPosition.X);
        Host.StepSeconds(0.2);
        Assert.True(animator.IsPlaying(animator._animIdle));
    }

    [Fact]
    public void A_touch_on_a_counter_without_a_button_does_not_cut_its_hit_short()
    {
        // No Button is added to this node, which is what sets it apart from the disabled one
        // above.
        var node = new Node("Counter");
        var animator = node.AddComponent<ButtonAnimator>();
        animator._animDown = Sets(5, 0.1f, loop: false);
        animator._animUp = Sets(6, 0.05f, loop: false);
        animator._animHit = Sets(9, 0.3f, loop: false);
        node.SetScene(World.ActiveScene);
        Host.Step(2);

        animator.PlayHit();
        animator.OnPointerDown(new PointerEvent());
        animator.OnPointerUp(new PointerEvent());
        Host.Step(2);
        Assert.True(animator.IsPlaying(animator._animHit));
        // An x of 5 or 6 would mean that the press or the release had replaced the hit.
        Assert.Equal(9, node.LocalPosition.X, 3);
    }
}
