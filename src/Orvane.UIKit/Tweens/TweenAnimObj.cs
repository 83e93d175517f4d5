using System.Collections;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Plays one main set of tween properties and a list of sub ones, once in the component's life.</summary>
public sealed class TweenAnimObj : Component
{
    /// <summary>Tween properties with the object they animate and the sprite whose alpha they move.</summary>
    public sealed class TweenAnimProperties : TweenProperties
    {
        public Node? Pivot;
        public SpriteRenderer? SpriteForAlpha;

        public IEnumerator StartTwinCoroutine() => StartTwinCoroutine(Pivot!, SpriteForAlpha, null);
    }

    /// <summary>Set once started (or in the template, to switch the animation off).</summary>
    public bool Idle;

    public TweenAnimProperties mainObjectProps = new();
    public List<TweenAnimProperties> SimpleSubObjectsList = [];

    public void StartAnimation()
    {
        if (Idle)
            return;
        StartTwin();
        Idle = true;
    }

    public void StartTwin()
    {
        if (!Node.ActiveInHierarchy)
            return;
        foreach (var props in SimpleSubObjectsList.Prepend(mainObjectProps))
            if (props.Pivot is not null)
                StartRoutine(props.StartTwinCoroutine());
    }

    public float TotalDuration() => SimpleSubObjectsList.Prepend(mainObjectProps).Max(p => p.TotalDuration());
}
