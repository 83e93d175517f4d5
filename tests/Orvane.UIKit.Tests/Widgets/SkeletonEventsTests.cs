/*
 * Plays an animation clip with two timed events and checks which nodes a responder shows or hides.
 * The responder matches an event by its rig and its name, then switches the nodes listed in the
 * matching entry. It is filled in while disabled, enabled for the first play and disabled again
 * for the second.
 */
using Orvane.Engine;
using Orvane.UIKit.Widgets.Small;

namespace Orvane.UIKit.Tests.Widgets;

public class SkeletonEventsTests : WorldTest
{
    [Fact]
    public void A_named_skeleton_event_shows_and_hides_its_objects_and_other_events_and_disabled_responders_do_nothing()
    {
        var rig = Live("Chest").AddComponent<CutoutRig>();
        rig.Animations =
        [
            new AnimationClip
            {
                Name = "open",
                Length = 1,
                Events =
                [
                    new AnimationEvent { Time = 0.2f, Name = "lid" },
                    new AnimationEvent { Time = 0.6f, Name = "shine" },
                ],
            },
        ];
        var (lid, glow, spare) = (Live("Lid"), Live("Glow"), Live("Spare"));
        glow.SetActive(false);
        var responder = Live("Responder").AddComponent<SkeletonEventsResponder>();
        responder.Enabled = false;
        // Only the first entry can match. The other two have no rig or name an event the clip
        // lacks, so Spare must stay active; their null fields must not stop the first from
        // working.
        responder.eventData =
        [
            new SkeletonEventData
            {
                skeletonGraphic = rig,
                eventName = "lid",
                enabledObjects = [glow],
                disabledObjects = [lid],
            },
            new SkeletonEventData
            {
                skeletonGraphic = null,
                eventName = "lid",
                disabledObjects = [spare],
            },
            new SkeletonEventData
            {
                skeletonGraphic = rig,
                eventName = "missing",
                disabledObjects = [spare],
                enabledObjects = null,
            },
        ];
        responder.Enabled = true;

        rig.SetAnimation(0, "open", loop: false);
        // At 0.4 seconds the clip has passed "lid" at 0.2 but not "shine" at 0.6.
        Host.StepSeconds(0.4);
        Assert.Equal([false, true, true], new[] { lid, glow, spare }.Select(n => n.ActiveSelf));

        responder.Enabled = false;
        // The first play hid the lid, so it is shown again; a responder still listening would hide
        // it on the second play.
        lid.SetActive(true);
        rig.SetAnimation(0, "open", loop: false);
        Host.StepSeconds(0.4);
        Assert.True(lid.ActiveSelf);
    }
}
