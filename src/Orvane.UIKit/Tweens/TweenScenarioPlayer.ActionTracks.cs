/*
 * Turns tracks into delayed one-time actions, a curve-driven active switch or a rig clip, each
 * passed on with its scenario and item. Plain actions share RunTimedAction, whose sequence only
 * waits and acts on completion, so completing it early brings the action forward. A skeletal track
 * uses two sequences side by side: one drives the rig through SkeletalRun, the other is a recorded
 * timer that finishes the first when it completes. The _isBreak flag suppresses late switches and
 * scenario calls, but not sounds.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Tracks that act at a moment: switch the target, play a sound or a scenario, play a rig's clip.</summary>
public sealed partial class TweenScenarioPlayer
{
    /// <summary>Switches to <c>boolStart</c> now and to <c>boolEnd</c> after delay + duration, once even when looping.</summary>
    public void RunTrackSetActive(Scenario scenario, ScenarioItem item, ScenarioTrack track, float dur)
    {
        var target = item.target!;
        target.SetActive(track.boolStart);
        // With a delay of 0.2 and dur of 0.5 the second switch comes after 0.7 seconds.
        RunTimedAction(scenario, item, track.delay + dur, () => target.SetActive(track.boolEnd), skipWhenBroken: true);
    }

    public void RunTrackStopScenario(Scenario scenario, ScenarioItem item, ScenarioTrack track, float dur)
    {
        var target = item.target!;
        // The scenario name is taken from customMemberName, and the target's player is looked up
        // only when the wait ends; a target without one is passed over.
        RunTimedAction(
            scenario,
            item,
            track.delay + dur,
            () => target.GetComponent<TweenScenarioPlayer>()?.StopScenarioByName(track.customMemberName ?? ""),
            skipWhenBroken: true
        );
    }

    public void RunTrackPlayScenario(Scenario scenario, ScenarioItem item, ScenarioTrack track, float dur)
    {
        var target = item.target!;
        RunTimedAction(
            scenario,
            item,
            track.delay + dur,
            () => target.GetComponent<TweenScenarioPlayer>()?.PlayScenarioByName(track.customMemberName ?? ""),
            skipWhenBroken: true
        );
    }

    /// <summary>Starts the sound when the wait ends, also when a stop cuts the wait short.</summary>
    public void RunPlaySound(Scenario scenario, ScenarioItem item, ScenarioTrack track, float dur) =>
        RunTimedAction(
            scenario,
            item,
            track.delay + dur,
            () => PlaySound(track.audioClip, _destroyToken).Forget(),
            skipWhenBroken: false
        );

    /// <summary>Plays a clip once and stops it early when the player is destroyed first.</summary>
    public async Task PlaySound(SoundClip? clip, CancellationToken token)
    {
        // A missing clip or sound service means silence, not an error.
        if (token.IsCancellationRequested || clip is null || _soundProvider is not { } sounds)
            return;
        sounds.PlayOnceAt(clip, Vector3.Zero);
        var elapsed = 0f;
        while (elapsed < clip.Length && !token.IsCancellationRequested)
        {
            await Frames.Next().SuppressCancellation();
            // Without a world there is no frame time, so the full clip length is added and the
            // loop ends after one frame.
            elapsed += (World ?? World.Current)?.Time.DeltaTime ?? clip.Length;
        }
        // Only cancellation can leave elapsed short of the length, so a clip that ran its time is
        // not stopped.
        if (elapsed < clip.Length)
            sounds.Stop(clip);
    }

    /// <summary>Switches the target on wherever the curve is at or above 0.5, off below.</summary>
    public void RunTrackSetActiveWithCurve(
        Scenario scenario,
        ScenarioItem item,
        ScenarioTrack track,
        float dur,
        int cycles
    )
    {
        var target = item.target!;
        void Apply(float v)
        {
            var wanted = v >= 0.5f;
            // The node can be destroyed while the tween runs, and values arrive repeatedly, so it
            // is touched only when its state has to change.
            if (!target.IsDestroyed && target.ActiveSelf != wanted)
                target.SetActive(wanted);
        }
        var run = new TrackRun(scenario, item, track, dur, cycles);
        StartSequence(run, FloatTween(run, 0, 1, Apply), () => Apply(CurveAt(track, 0)));
    }

    private void RunTimedAction(Scenario scenario, ScenarioItem item, float wait, Action act, bool skipWhenBroken)
    {
        var sequence = new Sequence();
        // Carries only the waiting time; the action hangs on the sequence's completion, so it also
        // runs when the wait is completed early.
        sequence.Append(new CallbackTween(null, wait));
        sequence.OnComplete(() =>
        {
            // Checked when the wait ends, not when the track starts, so a break in between still
            // drops the action.
            if (skipWhenBroken && _isBreak)
                return;
            act();
        });
        Record(scenario, item, sequence, 0);
    }

    /// <summary>Plays <c>Clip</c> on the rig after the delay, then holds, loops or follows it by the post-playback clip.</summary>
    public void RunSkeletalAnimationTween(Scenario scenario, ScenarioItem item, ScenarioTrack track, int trackIndex)
    {
        var target = item.target!;
        // A missing rig or clip is logged and leaves before any sequence exists, so the track adds
        // nothing to the scenario.
        if (target.GetComponent<CutoutRig>() is not { } rig)
        {
            Log.Error("[TweenScenarioPlayer] Not found 'SkeletonGraphics' on target " + target.GetFullPath() + "!");
            return;
        }
        if (rig.FindAnimation(track.Clip) is not { } clip)
        {
            Log.Error("[TweenScenarioPlayer] Animation " + track.Clip + " not found!");
            return;
        }
        var run = new SkeletalRun(rig, clip, track, trackIndex);
        // Playing time in seconds: a 2-second clip at speed 2 takes 1.
        var length = clip.Length / track.Speed;
        var playback = new Sequence();
        if (track.delay > 0)
            playback.AppendInterval(track.delay);
        playback.AppendCallback(run.Begin);
        // End comes BlendOut early: with length 1 and BlendOut 0.2 it follows Begin by 0.8
        // seconds. A negative BlendOut counts as zero, and if nothing remains End follows Begin
        // directly.
        if (length - MathF.Max(0, track.BlendOut) > 0)
            playback.AppendInterval(length - MathF.Max(0, track.BlendOut));
        playback.AppendCallback(run.End);
        TweenRunner.Play(playback);
        // Animates nothing and only measures the track's whole time. With delay 0.5, length 1,
        // BlendIn 0.1 and BlendOut 0.2 it lasts 1.8 seconds, while playback reaches End at 1.3.
        var timer = new ValueTween<float>(
            0,
            1,
            length + track.delay + track.BlendIn + track.BlendOut,
            (_, _, _) => 0,
            _ => { }
        );
        var sequence = new Sequence();
        sequence.Append(timer);
        sequence.OnComplete(() =>
        {
            // If the timer is completed early, the rig's own sequence must be finished too, since
            // only the timer is recorded. A looping track never sets Finished, so it passes here
            // after a full run as well.
            if (!run.Finished)
                playback.Complete();
            scenario.RemoveSequence(sequence, item);
        });
        Record(scenario, item, sequence, 0);
    }

    /// <summary>One started skeletal track: its start and end steps and whether it has finished.</summary>
    private sealed class SkeletalRun(CutoutRig rig, AnimationClip clip, ScenarioTrack track, int trackIndex)
    {
        /// <summary>
        /// Set by End for the static and follow-up clip states; from then on Begin and End do
        /// nothing.
        /// </summary>
        public bool Finished { get; private set; }

        public void Begin()
        {
            if (Finished)
                return;
            // An empty rig track first gets the starting animation at normal speed, so the clip
            // set below replaces that instead of an empty track.
            if (rig.Track(trackIndex) is null && rig.FindAnimation(rig.StartingAnimation) is not null)
                rig.SetAnimation(trackIndex, rig.StartingAnimation, loop: false).Player.Speed = 1;
            var loop = track.PostPlaybackState == ScenarioTrack.EnumSkeletalPostPlaybackState.LoopAnimation;
            rig.SetAnimation(trackIndex, clip.Name, loop).Player.Speed = track.Speed;
        }

        public void End()
        {
            if (Finished)
                return;
            // LoopAnimation has no case: Begin already started the clip looping, so it is left
            // running.
            switch (track.PostPlaybackState)
            {
                case ScenarioTrack.EnumSkeletalPostPlaybackState.LeaveStatic:
                    // Seeks in clip time, not divided by Speed, so the rig holds the last pose
                    // even though End may come before the clip has played out.
                    rig.Track(trackIndex)?.Player.Seek(clip.Length);
                    Finished = true;
                    break;
                case ScenarioTrack.EnumSkeletalPostPlaybackState.RunPostPlaybackClip:
                    PlayPostPlaybackClip();
                    Finished = true;
                    break;
            }
        }

        /// <summary>
        /// A clip that is empty or unknown is only logged; the rig keeps what Begin set, and End
        /// still marks the run finished.
        /// </summary>
        private void PlayPostPlaybackClip()
        {
            if (string.IsNullOrEmpty(track.PostPlaybackClip))
                Log.Warn("[TweenScenarioPlayer] PostPlaybackClip is empty!");
            else if (rig.FindAnimation(track.PostPlaybackClip) is null)
                Log.Error("[TweenScenarioPlayer] Animation " + track.PostPlaybackClip + " not found!");
            else
                rig.SetAnimation(trackIndex, track.PostPlaybackClip, loop: true).Player.Speed = 1;
        }
    }
}
