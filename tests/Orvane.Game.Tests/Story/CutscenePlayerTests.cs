/*
 * Plays cutscenes in a TestGame and checks what CutscenePlayer does to the rest of the game: the
 * fade, the location shown, the popups held back by UIScheduler, the dialog window and the camera
 * flag. A test takes its services from the game's factory, starts a play as a task and steps the
 * host's frames until that task ends. PlayThrough does this while tapping dialogs along. The
 * results are then read from the task, the scheduler and the nodes of the current location.
 */
using Orvane.Core;
using Orvane.Game.Story;
using Orvane.Game.Story.Clips;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Story.Location;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Tests.Story;

public sealed class CutscenePlayerTests
{
    [Fact]
    public void A_fade_of_no_time_reaches_its_end_value_after_one_frame()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();

        // A duration of zero sets the value within the call, but the task ends only with the next
        // frame, so a caller that awaits it lets one frame pass under the full cover.
        var covering = player.Fade(true, 0, CancellationToken.None);
        Assert.False(covering.IsCompleted);
        Assert.Equal((1f, true), (player.GetFade(), player.InFade));
        game.Host.Step();
        Assert.True(covering.IsCompletedSuccessfully);

        var clearing = player.Fade(false, 0, CancellationToken.None);
        Assert.False(clearing.IsCompleted);
        // While clearing, InFade stays true until the frame has passed; only then do the amount
        // and the flag drop together.
        Assert.True(player.InFade);
        game.Host.Step();
        Assert.True(clearing.IsCompletedSuccessfully);
        Assert.Equal((0f, false), (player.GetFade(), player.InFade));

        // A negative duration differs from zero: the task is complete when the call returns, with
        // no frame needed.
        Assert.True(player.Fade(false, -5, CancellationToken.None).IsCompletedSuccessfully);
    }

    [Fact]
    public void The_fade_before_a_cutscene_shows_that_cutscene_opening_state_not_the_first_one_played()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var third = game.Factory.Get<IConfigs>().Get<ProtoCutscene>("@story/cutscenes/harbour_3");
        // The test proves something only if the player starts on another cutscene; otherwise the
        // opening state of the first would pass for that of the third.
        Assert.NotEqual(third.id, player.CurrentProtoCutscene!.id);

        game.Host.Run(player.DoFade(third, hideFadeAfterChangeLocation: true, CancellationToken.None), 600);

        var places = game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Places")!;
        // Pier and stall mended with the cottage not yet mended is the opening state of harbour_3,
        // so both the true and the false checks are needed to tell it from other cutscenes.
        Assert.True(places.Find("Pier/Mended")!.ActiveSelf);
        Assert.True(places.Find("Stall/Mended")!.ActiveSelf);
        Assert.False(places.Find("Cottage/Mended")!.ActiveSelf);
    }

    [Fact]
    public void A_location_that_fails_to_load_keeps_the_shown_one_and_is_tried_again_next_time()
    {
        using var game = TestGame.New();
        var locations = game.Factory.Get<LocationManager>();
        var shown = locations.CurrentLocationPrefab!;
        var broken = new ProtoLocation { id = 77, prefab = "story/no_such_place" };

        // A built-in template is made at once, so a missing one has failed the task by the time the call returns.
        void ShowIt() =>
            Assert.IsType<KeyNotFoundException>(locations.Show(CancellationToken.None).Exception?.InnerException);

        // Setting the location only chooses it; Show does the loading. The second ShowIt must fail
        // as the first did: had the failed location been taken as shown, the call would carry no
        // exception and the type check would break.
        locations.SetCurrentLocation(broken);
        ShowIt();
        Assert.Same(shown, locations.CurrentLocationPrefab);
        ShowIt();
    }

    [Fact]
    public void The_lighthouse_cutscene_holds_popups_sparks_and_swells_its_light_then_lets_all_go()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var scheduler = game.Factory.Get<UIScheduler>();
        var locations = game.Factory.Get<LocationManager>();
        var cutscene = game.Factory.Get<IConfigs>().Get<ProtoCutscene>("@story/cutscenes/harbour_4");
        var (begun, finished, completed) = (0, 0, 0);
        player.OnCutsceneBegin += () => begun++;
        player.OnCutsceneFinish += () => finished++;
        Assert.False(scheduler.Hold);

        var play = player.Play(cutscene.id, () => completed++);
        var (held, sparked, swell) = (true, false, 0f);
        PlayThrough(game, play, () =>
        {
            // Popups must be held on every frame of the play. The frame on which the task
            // completes is excused, since the hold may already be released by then.
            held &= scheduler.Hold || play.IsCompleted;
            var root = locations.CurrentLocationPrefab!;
            // Sparks and swell are passing effects that are gone by the end, so they are gathered
            // frame by frame: whether any spark was seen, and the largest scale reached.
            sparked |= root.GetComponentsInChildren<TimelineVFXNodeAutoDestroy>().Any();
            swell = Math.Max(swell, root.Find("Scenery/Places/Lighthouse/Mended")!.LocalScale.X);
        });

        Assert.True(play.IsCompletedSuccessfully, $"{play.Status} {play.Exception} {string.Join("; ", game.Errors)}");
        Assert.Equal((1, 1, 1), (begun, finished, completed));
        Assert.True(held, "popups were let through while the cutscene played");
        Assert.True(sparked, "the clip spawned no sparks");
        Assert.InRange(swell, 1.1f, 1.2f);
        Assert.False(scheduler.Hold);
        Assert.False(player.IsPlaying);
        var place = locations.CurrentLocationPrefab!;
        Assert.Empty(place.GetComponentsInChildren<TimelineVFXNodeAutoDestroy>());
        // The light peaks between 1.1 and 1.2 during the clip and must be back at its own size
        // afterwards.
        Assert.Equal(1f, place.Find("Scenery/Places/Lighthouse/Mended")!.LocalScale.X, 3);
    }

    // The back key is Skip: it shows every line at once, and a second press closes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skip_shows_every_line_at_once_and_a_second_skip_closes_the_dialog(bool byEscape)
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var cutscene = game.Factory.Get<IConfigs>().Get<ProtoCutscene>("@story/cutscenes/harbour_1");
        var play = player.Play(cutscene.id, null);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<CutscenePlayer>>() is not null, 600);
        game.Host.Step(30);
        var dialog = game.Window<UIFromConfWindow<CutscenePlayer>>()!.Visuals!;
        var lines = dialog.Find("Column/Lines")!;
        // Lines shown are counted by their cue-text components, as the container may hold other
        // children. One is out before the first skip and three after it.
        Assert.Equal(
            1,
            lines.Children.Count(c => c.GetComponent<Orvane.Game.Story.Dialogs.CutsceneDialogCueText>() is not null)
        );

        // Both routes must have the same effect, so the test body calls this helper without
        // knowing which one is in use.
        void Skip()
        {
            if (!byEscape)
                game.TapNode(dialog, "Skip");
            else
            {
                game.Host.Press(Orvane.Engine.Key.Escape);
                game.Host.Step(30);
            }
        }

        Skip();
        Assert.Equal(
            3,
            lines.Children.Count(c => c.GetComponent<Orvane.Game.Story.Dialogs.CutsceneDialogCueText>() is not null)
        );
        // The button must outlive the first press, because the second press on it is what closes
        // the dialog.
        Assert.True(dialog.Find("Skip")!.ActiveInHierarchy, "Skip went away before it could close the dialog");

        Skip();
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<CutscenePlayer>>() is null, 120);
        Assert.Null(game.Window<UIFromConfWindow<CutscenePlayer>>());
    }

    /// <summary>Runs a play frame by frame, tapping through its dialogs as a player would.</summary>
    private static void PlayThrough(TestGame game, Task play, Action? everyFrame = null)
    {
        // The frame limit keeps a stuck play from hanging the run: the loop ends and the caller's
        // check on the task fails instead.
        for (var frame = 0; frame < 3000 && !play.IsCompleted; frame++)
        {
            game.Host.Step();
            everyFrame?.Invoke();
            // Taps come on every twentieth frame and only while a dialog is open; the callback
            // above has already run, so it misses no frame.
            if (frame % 20 != 0 || game.Window<UIFromConfWindow<CutscenePlayer>>() is not { } dialog)
                continue;
            if (dialog.Visuals!.Find("Next") is { ActiveInHierarchy: true } next)
                game.TapNode(next);
            else
                game.Host.Tap(new System.Numerics.Vector2(20, 20));
        }
    }

    [Fact]
    public void Once_the_pier_is_mended_the_boat_rocks_on_at_its_mooring_after_the_cutscene()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var cutscene = game.Factory.Get<IConfigs>().Get<ProtoCutscene>("@story/cutscenes/harbour_1");
        var play = player.Play(cutscene.id, null);
        PlayThrough(game, play);
        Assert.True(play.IsCompletedSuccessfully);

        var boat = game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Boat")!;
        var angles = new List<float>();
        // Six samples, twelve frames apart, cover 72 frames of rocking. A spread above 2 degrees
        // shows that the boat still moves with the play already over.
        for (var i = 0; i < 6; i++)
        {
            game.Host.Step(12);
            angles.Add(boat.LocalEulerAngles.Z);
        }
        Assert.True(angles.Max() - angles.Min() > 2, string.Join(", ", angles));
    }

    [Fact]
    public void A_cutscene_without_a_story_clip_applies_its_timeline_opening_state()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var light = game
            .Factory.Get<LocationManager>()
            .CurrentLocationPrefab!.Find("Scenery/Places/Lighthouse/Mended")!;
        // The scale is put wrong on purpose, so the final 1 can only come from the timeline's
        // opening state being applied.
        light.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        // The dialog stands first in the sequence, so the timeline has to be found behind it.
        var cutscene = new ProtoCutscene
        {
            sequence =
            [
                new ProtoCutsceneDialog(),
                new ProtoCutsceneTimeline { prefab = "story/harbour/lighthouse_glow" },
            ],
        };

        game.Host.Run(player.DoApplyTimelineToLocation(cutscene, CancellationToken.None), 60);

        // Comparing the joined errors with an empty text makes a failure print them.
        Assert.Equal("", string.Join("\n", game.Errors));
        Assert.Equal(1f, light.LocalScale.X, 3);
    }

    [Fact]
    public void A_play_that_fails_lets_go_of_popups_camera_and_playing_flag_and_pays_nothing()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var scheduler = game.Factory.Get<UIScheduler>();
        // No config has this location, so the play fails at the lookup and must still clean up.
        var broken = new ProtoCutscene
        {
            strid = "broken",
            location = 424242,
            sequence = [new ProtoCutsceneDialog()],
        };
        var completed = false;

        var play = player.DoPlay(broken, CancellationToken.None, () => completed = true);
        // The play is stepped until it completes, not awaited, so its exception stays on the task
        // to be read below.
        game.Host.RunUntil(() => play.IsCompleted, 600);

        Assert.Contains("Invalid config", play.Exception!.InnerException!.Message);
        Assert.False(completed);
        // ManualControl is static: left true, it would stop the player's drags from panning the
        // town in later games too.
        Assert.Equal((false, false, false), (scheduler.Hold, player.IsPlaying, LocationFocus.ManualControl));
    }
}
