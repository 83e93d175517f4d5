/*
 * Checks the town's camera: how drags, flicks, the wheel and cutscene clips move the LocationFocus
 * node, and the bounds that hold it. Tests with a game send input at screen points through the
 * host, step frames so that smoothing and inertia can play out, and read the node's position and
 * scale, where a smaller scale is a closer view. The clamp and the smoothing are also called
 * directly, with no game. The last test covers the cover shown by LocationFade.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Story.Location;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Story;

public sealed class LocationCameraTests
{
    // Open sky between the lobby's counters and its buttons, where nothing of the UI is hit.
    private static readonly Vector2 Sky = new(300, 560);

    /// <summary>
    /// Looks the focus up afresh in the location shown now, so a caller that asks on every frame
    /// does not keep one from a location since replaced.
    /// </summary>
    private static LocationFocus Focus(TestGame game) =>
        game.Factory.Get<LocationManager>().CurrentLocationPrefab!.GetComponentInChildren<LocationFocus>()!;

    [Fact]
    public void A_drag_pans_the_town_a_flick_runs_on_and_the_soft_bounds_bring_the_view_back()
    {
        using var game = TestGame.New();
        var focus = Focus(game);
        // The whole place fits the screen; closer in, there is room to pan.
        game.Host.Scroll(Sky, 5);
        // The zoom is smoothed over several frames, so it must settle before the starting position
        // is taken.
        game.Host.Step(60);
        var start = focus.Node.LocalPosition;

        game.Host.PointerDown(Sky);
        game.Host.Step();
        // The pointer moves 60 pixels a frame, 360 in all, and is released straight after, so it
        // still has speed to hand over as inertia.
        for (var i = 1; i <= 6; i++)
        {
            game.Host.PointerMove(Sky + new Vector2(0, 60 * i));
            game.Host.Step();
        }
        var dragged = focus.Node.LocalPosition;
        Assert.True(dragged.Y > start.Y + 1, $"the view moved from {start} to {dragged}");
        game.Host.PointerUp(Sky + new Vector2(0, 360));
        game.Host.Step();
        var mover = focus.Node.GetComponent<MoveController>()!;
        Assert.True(mover.InertiaVelocity.Length() > 0.01f);
        game.Host.Step(4);
        // No pointer is down any more, so this movement comes from the camera running on by
        // itself.
        Assert.NotEqual(dragged, focus.Node.LocalPosition);

        game.Host.Step(240);
        // Four seconds on, the inertia is exactly zero and not merely small. The view's upper
        // edge, its centre plus half its height, must be back within the soft limit, give or take
        // 0.05.
        Assert.Equal(Vector3.Zero, mover.InertiaVelocity);
        Assert.InRange(focus.Node.LocalPosition.Y + focus.Size.Y / 2, 0, focus.SoftMax.Y + 0.05f);
    }

    [Fact]
    public void The_wheel_zooms_in_to_its_limit_and_never_out_past_the_fitted_bounds()
    {
        using var game = TestGame.New();
        var focus = Focus(game);
        var zoom = focus.Node.GetComponent<ZoomController>()!;
        // MaxZoom is the scale at which the place fits the screen, close to 1; zooming in lowers
        // the scale towards MinZoom.
        Assert.InRange(zoom.MaxZoom, 0.9f, 1.05f);

        game.Host.Scroll(Sky, 3);
        game.Host.Step(60);
        var closer = focus.Node.LocalScale.X;
        Assert.InRange(closer, zoom.MinZoom, 0.99f);
        // Far more clicks than the range needs, here and outwards below, so the scale must come to
        // rest on the limit itself.
        game.Host.Scroll(Sky, 40);
        game.Host.Step(60);
        Assert.Equal(zoom.MinZoom, focus.Node.LocalScale.X, 3);

        game.Host.Scroll(Sky, -80);
        game.Host.Step(90);
        Assert.Equal(zoom.MaxZoom, focus.Node.LocalScale.X, 3);
    }

    [Fact]
    public void The_wheel_over_a_button_or_an_open_window_leaves_the_zoom_alone_to_the_end_of_its_turn()
    {
        using var game = TestGame.New();
        var focus = Focus(game);
        var start = focus.Node.LocalScale.X;
        // Scroll takes screen points, so the button's centre is turned from world into screen
        // coordinates.
        var play = game.Host.World.Camera.WorldToScreen(
            new Vector3(game.Lobby!.Node.Find("Ui/Play")!.GetComponent<RectTransform>()!.WorldRect.Center, 0)
        );
        game.Host.Scroll(play, 5);
        game.Host.Step(60);
        Assert.Equal(start, focus.Node.LocalScale.X, 4);

        game.TapNode(game.Lobby.Node.Find("Ui/Settings")!);
        game.Host.RunUntil(() => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is not null, 120);
        game.Host.Step(60);
        // The same point zooms the town when nothing covers it; now the open window takes the
        // wheel.
        game.Host.Scroll(Sky, 5);
        game.Host.Step(60);
        Assert.Equal(start, focus.Node.LocalScale.X, 4);

        // The window closes while the wheel still turns over it: the turn's last clicks stay the window's.
        var settings = game.Window<Orvane.Game.PlayerSettings.SettingsWindow>()!;
        // Twelve clicks, two frames apart, make one unbroken turn. The window is told to close
        // before the fifth, so the last eight come during or after its closing and must still not
        // reach the town.
        for (var click = 0; click < 12; click++)
        {
            if (click == 4)
                settings.Close();
            game.Host.Scroll(Sky, 1);
            game.Host.Step(2);
        }
        // Lets the window's visuals go, so the unchanged zoom is not owed to a window still in the
        // way.
        game.Host.Step(30);
        Assert.False(settings.HasVisuals());
        Assert.Equal(start, focus.Node.LocalScale.X, 4);

        // Once the wheel has rested, a new turn over the town zooms it.
        game.Host.Step(30);
        game.Host.Scroll(Sky, 5);
        game.Host.Step(60);
        Assert.True(focus.Node.LocalScale.X < start - 0.05f, $"the zoom stayed at {focus.Node.LocalScale.X}");
    }

    // The wheel's rest is the player's pause, not the game's: a game slowed down (the developer's x0.2) still lets
    // a new turn over the town zoom it half a second after a turn over a button.
    [Fact]
    public void The_wheel_rests_in_real_time_whatever_speed_the_game_runs_at()
    {
        using var game = TestGame.New();
        var focus = Focus(game);
        var start = focus.Node.LocalScale.X;
        var play = game.Host.World.Camera.WorldToScreen(
            new Vector3(game.Lobby!.Node.Find("Ui/Play")!.GetComponent<RectTransform>()!.WorldRect.Center, 0)
        );
        game.Host.World.Time.TimeScale = 0.2f;
        game.Host.Scroll(play, 5);
        // At x0.2 these 30 frames are half a second for the player but 0.1 s of game time. A rest
        // measured in game time would still count the next scroll as part of the button's turn.
        game.Host.Step(30);
        game.Host.Scroll(Sky, 5);
        // 300 frames at x0.2 give one second of game time, as much as 60 frames give the zoom in
        // the other tests.
        game.Host.Step(300);
        game.Host.World.Time.TimeScale = 1f;
        Assert.True(focus.Node.LocalScale.X < start - 0.05f, $"the zoom stayed at {focus.Node.LocalScale.X}");
    }

    [Fact]
    public void A_press_on_the_ui_or_during_a_cutscene_leaves_the_camera_alone()
    {
        using var game = TestGame.New();
        var focus = Focus(game);
        var start = focus.Node.LocalPosition;
        var play = game.Host.World.Camera.WorldToScreen(
            new Vector3(game.Lobby!.Node.Find("Ui/Play")!.GetComponent<RectTransform>()!.WorldRect.Center, 0)
        );
        // The drag starts on the button and leaves it, so it is the place of the press that
        // decides, not where the pointer goes.
        game.Host.Drag(play, play + new Vector2(-300, -500), steps: 6);
        game.Host.Step(30);
        Assert.Equal(start, focus.Node.LocalPosition);

        // The flag is static and outlives this game, so the finally block must clear it even when
        // the check fails, or later tests could not pan.
        LocationFocus.ManualControl = true;
        try
        {
            game.Host.Drag(Sky, Sky + new Vector2(0, 400), steps: 6);
            game.Host.Step(30);
            Assert.Equal(start, focus.Node.LocalPosition);
        }
        finally
        {
            LocationFocus.ManualControl = false;
        }
    }

    [Theory]
    [InlineData(0f, 0f)] // inside: stays
    [InlineData(-9f, -4f)] // below the lower limit
    [InlineData(9f, 4f)] // above the upper limit
    public void The_clamp_keeps_the_whole_view_inside_the_box(float value, float expected)
    {
        // The last argument is the view's full size, so half of it is kept inside each limit: 9
        // becomes 5 - 2 / 2 = 4, and -9 becomes -5 + 1 = -4. The depth of 7 passes through
        // untouched.
        var clamped = LocationFocus.Clamp(
            new Vector3(value, 0, 7),
            new Vector2(-5, -5),
            new Vector2(5, 5),
            new Vector2(2, 2)
        );
        Assert.Equal(new Vector3(expected, 0, 7), clamped);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_mission_clip_closest_zoom_keeps_the_view_on_the_land(int mission)
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var cutscene = game.Factory.Get<IConfigs>().Get<ProtoCutscene>("@story/cutscenes/harbour_" + mission);
        var land = game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Land")!;
        // Half the land's width after scaling. It is compared with the view's distance from x = 0,
        // so the land is taken to be centred there.
        var edge = land.GetComponent<SpriteRenderer>()!.LocalBounds.XMax * land.LocalScale.X;

        var play = player.Play(cutscene.id, null);
        var (closest, widest) = (1f, 0f);
        for (var frame = 0; frame < 3000 && !play.IsCompleted; frame++)
        {
            game.Host.Step();
            var focus = Focus(game);
            closest = Math.Min(closest, focus.Node.LocalScale.X);
            // Position and size are read on the same frame, because the clip changes both: a view
            // may be off centre only as far as its width at that moment allows.
            widest = Math.Max(widest, Math.Abs(focus.Node.LocalPosition.X) + focus.Size.X / 2);
            if (frame % 20 != 0 || game.Window<UIFromConfWindow<CutscenePlayer>>() is not { } dialog)
                continue;
            if (dialog.Visuals!.Find("Next") is { ActiveInHierarchy: true } next)
                game.TapNode(next);
            else
                game.Host.Tap(new Vector2(20, 20));
        }

        Assert.True(play.IsCompletedSuccessfully);
        // The clip must really reach its close-up of about 0.8; without this check, a clip that
        // never zoomed could pass the land check.
        Assert.InRange(closest, 0.79f, 0.81f);
        Assert.InRange(widest, 0, edge + 0.001f);
    }

    [Theory]
    [InlineData(540, 960, 16)]
    [InlineData(1280, 720, 16)] // a wide window sees the whole height, not a strip of it
    public void Every_window_shape_shows_the_town_s_whole_height_centred(int width, int height, float shown)
    {
        using var game = TestGame.New();
        // The window changes shape with the town already open, so the focus gets 60 frames to
        // refit.
        game.Host.World.Camera.SetScreenSize(width, height);
        game.Host.Step(60);
        var focus = Focus(game);

        // At least 16 units of height must be visible, yet no more than the hard box holds.
        Assert.InRange(focus.Size.Y, shown, focus.HardMax.Y - focus.HardMin.Y);
        Assert.Equal(0f, focus.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void A_box_narrower_than_the_view_pins_the_centre_to_one_of_its_limits()
    {
        // A view 4 wide cannot fit a box 2 wide, so the limits cross: the lower is -1 + 2 = 1, the
        // upper 1 - 2 = -1. The value -3 lies under the lower limit and gives 1; 3 lies over the
        // upper and gives -1. Neither result is then tested against the other limit.
        var below = LocationFocus.Clamp(
            new Vector3(-3, 0, 0),
            new Vector2(-1, -9),
            new Vector2(1, 9),
            new Vector2(4, 2)
        );
        var above = LocationFocus.Clamp(
            new Vector3(3, 0, 0),
            new Vector2(-1, -9),
            new Vector2(1, 9),
            new Vector2(4, 2)
        );
        Assert.Equal(1f, below.X);
        Assert.Equal(-1f, above.X);
    }

    [Fact]
    public void The_smoothed_zoom_reaches_its_target_without_passing_it()
    {
        var (z, v) = (1f, 0f);
        for (var i = 0; i < 120; i++)
        {
            // The velocity is carried from call to call through v. 120 steps make two seconds,
            // twenty times the smoothing time, and the range check on each step would catch a
            // value that dips below 0.5 and comes back.
            z = ZoomController.SmoothDamp(z, 0.5f, ref v, 0.1f, 1 / 60f);
            Assert.InRange(z, 0.5f, 1f);
        }
        Assert.Equal(0.5f, z, 3);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.0001f, true, 0.0001f)] // any positive amount shows the cover
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(1.5f, true, 1f)]
    public void A_clip_fade_shows_the_cover_for_any_positive_amount_and_hides_it_at_exactly_zero(
        float amount,
        bool shown,
        float alpha
    )
    {
        using var game = TestGame.New();
        var root = new Node("Fade", game.Lobby!.Node);
        var cover = new Node("Cover", root).AddComponent<SpriteRenderer>();
        cover.Color = new Color(0.2f, 0.1f, 0.1f);
        var fade = root.AddComponent<LocationFade>();
        fade.Cover = cover;
        // One frame at the starting amount hides the cover, so a cover seen later was shown by the
        // update below.
        game.Host.Step();
        Assert.False(cover.Node.ActiveSelf);

        fade.CurrentFade = amount;
        // Applies the amount at once, with no frame in between.
        fade.ManualUpdate();

        Assert.Equal(shown, cover.Node.ActiveSelf);
        // Only the alpha follows the amount, held to at most 1, so 1.5 gives 1; the cover keeps
        // its own red, green and blue.
        Assert.Equal(new Color(0.2f, 0.1f, 0.1f, alpha), cover.Color);
    }
}
