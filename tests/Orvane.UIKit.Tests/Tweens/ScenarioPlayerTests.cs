/*
 * Checks the life of a scenario on its player: starting by name, by autostart or after a delay,
 * looping, skipping by tap, stopping, and disabling the player. Most tests build scenarios through
 * the fixture, step time with Run, and compare IsPlaying, the count of OnComplete calls and the
 * node's transform. Window tests inject a fake window host before the node goes live, because
 * autostart begins at that moment and may take an input block.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Tweens;

public class ScenarioPlayerTests : ScenarioFixture
{
    [Fact]
    public void A_new_track_is_a_one_second_linear_position_x_track_in_white()
    {
        var track = new ScenarioTrack();
        Assert.Equal(
            (EnumTrackType.PositionX, 1f, Color.White, Color.White),
            (track.type, track.duration, track.colorStart, track.colorEnd)
        );
        // A straight line from 0 to 1 returns its input, so the quarter point tells it apart from
        // an eased curve with the same ends.
        Assert.Equal([0f, 0.25f, 1f], new[] { 0f, 0.25f, 1f }.Select(track.curve.Evaluate));
    }

    [Fact]
    public void Play_by_name_runs_once_per_play_and_ends_with_its_handlers_run_once()
    {
        var node = Live();
        var player = Player(node, Scenario("Open", node, Track(EnumTrackType.PositionX, 0, 10)));
        var ended = 0;
        var first = player.PlayScenarioByName("Open")!;
        first.OnComplete += () => ended++;
        Run(0.5);
        // Asking again for a running scenario returns the same object and does not restart it: it
        // has ended by 1.1 seconds, whereas a restart at 0.5 would still be playing.
        Assert.Same(first, player.PlayScenarioByName("Open"));
        Run(0.6);
        Assert.Equal((false, 1, 10f), (first.IsPlaying, ended, node.LocalPosition.X));
        // Stopping a scenario that has already ended must not run its handlers again.
        first.StopScenario();
        Assert.Equal(1, ended);

        Assert.True(player.PlayScenarioByName("Open")!.IsPlaying);
        Assert.Null(player.PlayScenarioByName("Nope"));
        Assert.Contains("warn [TweenScenarioPlayer] Scenario 'Nope' not found", Lines.All);
    }

    [Fact]
    public void A_looping_scenario_ends_only_when_stopped_and_never_blocks_input()
    {
        // Created outside any scene, so Player can inject the window host first and only then set
        // the scene, which triggers the autostart.
        var node = new Node("Window");
        var windows = new FakeWindows(node);
        var loop = Scenario("Idle", node, Track(EnumTrackType.ScaleX, 1, 2));
        (loop.loop, loop.autostart) = (true, true);
        Player(node, f => f.Bind<IScenarioWindowHost>(windows), loop);
        var ended = 0;
        loop.OnComplete += () => ended++;
        Run(5);
        Assert.Equal((true, 0, 0), (loop.IsPlaying, ended, windows.Held));
        // The first stop ends the loop, runs the handler and leaves the scale at its end value of
        // 2; the second changes nothing.
        loop.StopScenario();
        loop.StopScenario();
        Assert.Equal((false, 1, 2f), (loop.IsPlaying, ended, node.LocalScale.X));
    }

    /// <summary>
    /// A negative unlock means that no TweenBlockInput is added, so the block lasts as long as the
    /// one-second scenario. With the component, its time wins whether shorter (0.3) or longer (2.0)
    /// than the scenario.
    /// </summary>
    [Theory]
    [InlineData(-1, 1.0)]
    [InlineData(0.3, 0.3)]
    [InlineData(2.0, 2.0)]
    public void A_window_autostart_scenario_blocks_input_for_its_length_or_the_unlock_time(float unlock, double held)
    {
        var root = new Node("Window");
        if (unlock >= 0)
            root.AddComponent<TweenBlockInput>().InputUnlockTime = unlock;
        var windows = new FakeWindows(root);
        var open = Scenario("Open", root, Track(EnumTrackType.ScaleAll, 0, 1));
        open.autostart = true;
        // Runs for three seconds without autostart. Held staying at 1 and dropping on time shows
        // that a scenario played by hand neither adds a block nor prolongs the existing one.
        var manual = Scenario("Shake", root, Track(EnumTrackType.PositionX, 0, 5, 3));
        Player(root, f => f.Bind<IScenarioWindowHost>(windows), open, manual);
        root.GetComponent<TweenScenarioPlayer>()!.PlayScenario(manual);
        Assert.Equal(1, windows.Held);
        Run(held - 0.05);
        Assert.Equal(1, windows.Held);
        Run(0.1);
        Assert.Equal(0, windows.Held);
    }

    [Fact]
    public void A_tap_skips_the_armed_scenario_and_a_release_between_plays_does_not_disarm_the_next()
    {
        var node = Live();
        var intro = Scenario("Intro", node, Track(EnumTrackType.PositionX, 0, 100, 2));
        intro.CanSkip = true;
        var player = Player(node, intro);
        var ended = 0;
        for (var play = 0; play < 2; play++)
        {
            node.LocalPosition = Vector3.Zero;
            player.PlayScenario(intro);
            // Added anew on each play, because handlers are dropped once a play ends. Had the
            // first one survived, the second play would raise ended from 1 to 3 instead of 2.
            intro.OnComplete += () => ended++;
            Run(0.2);
            Host.Tap(new Vector2(10, 10));
            // Only 0.2 of the 2 seconds have passed, so a position of 100 shows that the skip
            // jumps to the end value and does not freeze the motion.
            Assert.Equal((false, play + 1, 100f), (intro.IsPlaying, ended, node.LocalPosition.X));
            Host.Tap(new Vector2(10, 10)); // a release with nothing armed
        }
    }

    [Fact]
    public void Disabling_completes_value_tracks_and_leaves_switched_targets_at_their_start_state()
    {
        var node = Live();
        var badge = Live("Badge");
        var show = new Scenario
        {
            name = "Show",
            items =
            [
                new ScenarioItem { target = node, tracks = [Track(EnumTrackType.PositionY, 0, 10)] },
                new ScenarioItem
                {
                    target = badge,
                    tracks =
                    [
                        new ScenarioTrack
                        {
                            type = EnumTrackType.SetActive,
                            boolStart = true,
                            duration = 1,
                        },
                    ],
                },
            ],
        };
        var player = Player(node, show);
        // Switched off before playing, so the badge being active later can only come from the
        // track's boolStart.
        badge.SetActive(false);
        player.PlayScenario(show);
        Run(0.2);
        player.Enabled = false;
        // Disabling the player moves the position track to its end, 10, but leaves the badge in
        // its start state, active.
        Assert.Equal((10f, true, false), (node.LocalPosition.Y, badge.ActiveSelf, show.IsPlaying));

        player.Enabled = true;
        player.PlayScenario(show);
        Run(0.2);
        // An explicit stop differs from disabling: here the switched target takes the track's end
        // state and goes inactive.
        show.StopScenario();
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void Duration_is_the_longest_delay_plus_duration_and_a_short_moment_for_instant_scenarios()
    {
        var node = Live();
        var mixed = Scenario("Mixed", node, Track(EnumTrackType.PositionX, duration: 1, delay: 0.5f));
        // Ends at 0.2, since the post delay of 9 is not counted; the first track's 0.5 + 1 = 1.5
        // therefore sets the length.
        mixed.items[0].tracks.Add(new ScenarioTrack { duration = 0.2f, postDelay = 9 });
        var instant = Scenario("Instant", node, new ScenarioTrack { type = EnumTrackType.SetActive, duration = 0 });
        var player = Player(node, mixed, instant);
        Assert.Equal(1.5f, player.DurationScenarioByName("Mixed"));
        Assert.Equal(0.01f, player.DurationScenarioByName("Instant"));
        Assert.Equal(0f, player.DurationScenarioByName("Missing"));
    }

    [Fact]
    public void Stopping_leaves_the_value_of_the_longest_of_two_tracks_on_one_property()
    {
        var node = Live();
        // The three-second track is listed first, so if the last listed track won, the stop would
        // leave 2 and not 7.
        var both = Scenario(
            "Both",
            node,
            Track(EnumTrackType.PositionX, 0, 7, 3),
            Track(EnumTrackType.PositionX, 0, 2)
        );
        var player = Player(node, both);
        player.PlayScenario(both);
        Run(0.1);
        player.StopScenario(both);
        Assert.Equal(7f, node.LocalPosition.X);

        player.PlayScenario(both);
        Run(3.2);
        // Both tracks have finished by now, so the stop below must not write their end values
        // again; 0 staying in place proves it.
        node.LocalPosition = Vector3.Zero;
        player.StopScenario(both);
        Assert.Equal(0f, node.LocalPosition.X);
    }

    [Fact]
    public void The_autostart_delay_plays_its_scenario_after_every_enable()
    {
        var node = new Node("Panel");
        var open = Scenario("Open", node, Track(EnumTrackType.PositionX, 0, 1, 0.1f));
        // Added by hand because the fixture's Player would put this parentless node in the scene
        // before the delay component existed.
        var player = node.AddComponent<TweenScenarioPlayer>();
        player.scenarios.Add(open);
        var delay = node.AddComponent<TweenScenarioAutoStartDelay>();
        delay._additionalInitializationDelay = 0.2f;
        node.SetScene(World.ActiveScene);
        // The second round begins with the node switched off and on, which must start the wait
        // again. Play begins between 0.25 and 0.35 seconds, so the 0.2 set above is not the whole
        // wait.
        for (var i = 0; i < 2; i++)
        {
            Run(0.25);
            Assert.False(open.IsPlaying);
            Run(0.1);
            Assert.True(open.IsPlaying);
            node.SetActive(false);
            node.SetActive(true);
        }
    }
}
