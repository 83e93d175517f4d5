/*
 * Tests scenario tracks that trigger an action rather than only move a value: starting another
 * scenario, switching a node on or off, playing a sound and running a skeletal clip. A test
 * describes the tracks, wraps them in a scenario for a target node, gives that to a player and
 * lets time pass with Run. It then reads the effect from the node, the fake sound provider, the
 * rig or the captured log lines. Run times are chosen to fall just before or after a track's delay
 * and duration.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Tests.Tweens;

public class ActionTrackTests : ScenarioFixture
{
    [Fact]
    public void A_play_scenario_track_starts_the_other_player_after_delay_and_duration()
    {
        var node = Live();
        var other = Live("Other");
        var wave = Scenario("Wave", other, Track(EnumTrackType.PositionX, 0, 1));
        // The other node's player only holds Wave here; nothing but the track may start it.
        Player(other, wave);
        // The track finds its scenario by the name Wave and acts once delay and duration are both
        // over, at 0.5 + 0.25 = 0.75 seconds. The checks stand on either side of that, at 0.7 and
        // 0.8.
        var track = new ScenarioTrack
        {
            type = EnumTrackType.PlayScenario,
            delay = 0.5f,
            duration = 0.25f,
            customMemberName = "Wave",
        };
        var cue = Scenario("Cue", other, track);
        Player(node, cue).PlayScenario(cue);
        Run(0.7);
        Assert.False(wave.IsPlaying);
        Run(0.1);
        Assert.True(wave.IsPlaying);
    }

    [Fact]
    public void A_set_active_track_in_a_looping_scenario_switches_once()
    {
        var node = Live();
        var badge = Live("Badge");
        var track = new ScenarioTrack
        {
            type = EnumTrackType.SetActive,
            boolStart = false,
            boolEnd = true,
            duration = 0.2f,
        };
        // The second track keeps a value changing in the loop, next to the switch that should act
        // a single time.
        var loop = Scenario("Blink", badge, track, Track(EnumTrackType.PositionX, 0, 1, 0.1f));
        loop.loop = true;
        Player(node, loop).PlayScenario(loop);
        Run(0.3);
        Assert.True(badge.ActiveSelf);
        // Undoes the switch by hand after the first round. The next second holds several rounds of
        // the 0.2 second track, and a repeated switch would turn the badge on again.
        badge.SetActive(false);
        Run(1);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_sound_waiting_when_the_scenario_stops_starts_at_once_and_none_starts_after_destruction()
    {
        var node = Live();
        var sounds = new FakeSounds();
        var chime = new ScenarioTrack
        {
            type = EnumTrackType.PlaySound,
            delay = 1,
            duration = 0,
            audioClip = new SoundClip("chime", 0.5f),
        };
        var ring = Scenario("Ring", node, chime);
        var player = Player(node, f => f.Bind<ISoundProvider>(sounds), ring);
        player.PlayScenario(ring);
        Run(0.2);
        // Disabling the player at 0.2 seconds stops the scenario while the chime still waits for
        // its delay of 1. The chime must then play at once instead of being lost.
        player.Enabled = false;
        Assert.Equal(["chime"], sounds.Played);
        // Runs past the moment the chime was first due. A second start there would spoil the count
        // of 2 checked further down, and the sound already playing must not be cut off.
        Run(1);
        Assert.Empty(sounds.Stopped);

        player.Enabled = true;
        player.PlayScenario(ring);
        // Just over the delay of 1, so this time the chime starts on its own schedule.
        Run(1.1);
        Assert.Equal(2, sounds.Played.Count);
        // Unlike disabling, destroying the node does stop a sound, and the list shows one entry
        // for it.
        node.Destroy();
        Run(0.1);
        Assert.Equal(["chime"], sounds.Stopped);
    }

    [Fact]
    public void A_curve_switches_the_target_on_from_one_half()
    {
        var node = Live();
        var target = Live("Target");
        var track = new ScenarioTrack { type = EnumTrackType.SetActiveWithCurve };
        var flash = Scenario("Flash", target, track);
        Player(node, flash).PlayScenario(flash);
        // The target is switched off from the first frame, while the curve is still below one
        // half. The run below takes it past the middle, where it comes on.
        Host.Step();
        Assert.False(target.ActiveSelf);
        Run(0.55);
        Assert.True(target.ActiveSelf);
    }

    /// <summary>
    /// Gives the node a rig with two clips, wave of 1 second and idle of 2. Both move x evenly from
    /// 0 to 10 over their length, so x tells how far a clip has come: wave at 0.5 seconds gives 5.
    /// A clip named jump is absent, which the missing-clip test relies on.
    /// </summary>
    private static CutoutRig Rig(Node node)
    {
        var rig = node.AddComponent<CutoutRig>();
        foreach (var (name, length) in new[] { ("wave", 1f), ("idle", 2f) })
            rig.Animations.Add(
                new AnimationClip
                {
                    Name = name,
                    Length = length,
                    Tracks = [new AnimationTrack { Property = "position.x", Curve = Curve.Linear(0, 0, length, 10) }],
                }
            );
        return rig;
    }

    [Fact]
    public void A_skeletal_track_holds_the_last_frame_and_a_stop_runs_its_start_and_end_at_once()
    {
        var node = Live();
        var rig = Rig(node);
        var wave = Scenario("Wave", node, new ScenarioTrack { type = EnumTrackType.SkeletalAnimation, Clip = "wave" });
        var player = Player(node, wave);
        player.PlayScenario(wave);
        // Runs 0.2 seconds beyond the end of wave. Time must stay at 1 and x at 10, with no
        // restart or reset.
        Run(1.2);
        Assert.Equal(("wave", 1f, 10f), (rig.Track(0)!.Animation, rig.Track(0)!.Player.Time, node.LocalPosition.X));

        // Empties the rig, so the track read below must come from the second play.
        rig.ClearTracks();
        player.PlayScenario(wave);
        // No frame passes between play and stop, so the stop itself has to start the clip and take
        // it to its last frame.
        player.StopScenario(wave);
        Assert.Equal((1f, 10f), (rig.Track(0)!.Player.Time, node.LocalPosition.X));
    }

    [Fact]
    public void Two_skeletal_tracks_of_one_item_play_on_tracks_zero_and_one_and_a_missing_clip_is_an_error()
    {
        var node = Live();
        var rig = Rig(node);
        // The first two tracks start together and take rig tracks 0 and 1 in the order listed. The
        // second asks for a follow-up clip but names none, and the third names a clip the rig
        // lacks.
        var both = Scenario(
            "Both",
            node,
            new ScenarioTrack { type = EnumTrackType.SkeletalAnimation, Clip = "wave" },
            new ScenarioTrack
            {
                type = EnumTrackType.SkeletalAnimation,
                Clip = "idle",
                PostPlaybackState = ScenarioTrack.EnumSkeletalPostPlaybackState.RunPostPlaybackClip,
            },
            new ScenarioTrack { type = EnumTrackType.SkeletalAnimation, Clip = "jump" }
        );
        Player(node, both).PlayScenario(both);
        Run(0.2);
        Assert.Equal(("wave", "idle"), (rig.Track(0)!.Animation, rig.Track(1)!.Animation));
        Assert.Contains("error [TweenScenarioPlayer] Animation jump not found!", Lines.All);
        // Brings the total to 2.2 seconds, past the 2 seconds of idle, because the missing
        // follow-up clip is reported only when idle ends.
        Run(2);
        Assert.Contains("warn [TweenScenarioPlayer] PostPlaybackClip is empty!", Lines.All);
    }
}
