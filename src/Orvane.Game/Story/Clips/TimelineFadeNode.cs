/*
 * Sets the cover of a LocationFade found under the target from the node's progress, through the
 * curve that the Fade direction selects. Enter and reset use progress 0, exit uses 1 and ticks the
 * values between, all through one method that does nothing when the target has no such component.
 */
using Orvane.Engine;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Story.Clips;

/// <summary>Which way a fade node drives the location's cover.</summary>
public enum EnumFade
{
    FadeIn = 0,
    FadeOut = 1,
}

/// <summary>Drives the location fade along its curve while the node runs.</summary>
public sealed class TimelineFadeNode : TimelineNode
{
    public EnumFade Fade;
    public Curve In = Curve.SmoothStep(0, 0, 1, 1);
    public Curve Out = Curve.SmoothStep(0, 1, 1, 0);

    protected override void OnEnterAction() => FadeAt(0);

    protected override void OnTickAction(float nodeFrame) => FadeAt(ToT(nodeFrame));

    /// <summary>
    /// Pins the curve's end value, since the last tick may fall short of progress 1.
    /// </summary>
    protected override void OnExitAction() => FadeAt(1);

    protected override void OnResetAction() => FadeAt(0);

    private void FadeAt(float v)
    {
        if (Target!.GetComponentInChildren<LocationFade>(includeInactive: true) is not { } fade)
            return;
        switch (Fade)
        {
            case EnumFade.FadeIn:
                fade.CurrentFade = In.Evaluate(v);
                break;
            case EnumFade.FadeOut:
                fade.CurrentFade = Out.Evaluate(v);
                break;
        }
        fade.ManualUpdate();
    }
}
