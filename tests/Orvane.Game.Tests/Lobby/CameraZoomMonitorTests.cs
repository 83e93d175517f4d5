/*
 * Checks how the camera's orthographic size and position follow the screen shape, the board and
 * the limits of the town location. Stage builds a small scene with the monitor's camera beside a
 * windows node, and the tests change that scene, step frames and read the world's camera. The last
 * test watches the camera of a whole running game instead. Sizes are half heights in world units,
 * with 100 pixels to a unit.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Lobby;

namespace Orvane.Game.Tests.Lobby;

public sealed class CameraZoomMonitorTests
{
    // A camera beside a windows node, as on the window root; the board is a window under it.
    private static (HeadlessHost Host, Node Windows, CameraOrthographicSizeMonitorWithZoom Monitor) Stage(
        int width,
        int height,
        Action<CameraOrthographicSizeMonitorWithZoom>? set = null
    )
    {
        var host = new HeadlessHost(width, height);
        var root = new Node("Root");
        var windows = new Node("windows");
        windows.SetParent(root);
        var camera = new Node("camera");
        camera.SetParent(root);
        // The optional callback changes the monitor before it is added to the node, so its
        // settings are there for the first frame. A zero metaPosition centres the town view on the
        // origin.
        var monitor = new CameraOrthographicSizeMonitorWithZoom { metaPosition = Vector2.Zero };
        set?.Invoke(monitor);
        camera.AddComponent(monitor);
        root.SetScene(host.World.PersistentScene);
        host.Step(1);
        return (host, windows, monitor);
    }

    /// <summary>
    /// A size of 9.6 is half of 1920 pixels. At 900 x 2000 the aspect is 0.45, and keeping the half
    /// width of 5.4 units takes 5.4 / 0.45 = 12; at 1440 x 1920 the height decides and the size
    /// stays 9.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9.6f)]
    [InlineData(1440, 1920, 9.6f)]
    [InlineData(900, 2000, 12f)]
    public void The_design_stays_in_view_keeping_its_height_on_wide_screens_and_its_width_on_narrow_ones(
        int width,
        int height,
        float size
    )
    {
        // A location 100 units across is far larger than these views, so its edges do not limit
        // the size under test.
        var (host, _, monitor) = Stage(width, height, m => m.locationSizePx = new Vector2(10_000, 10_000));
        using var _h = host;
        Assert.Equal(size, monitor.CalcCameraTargetSize(width / (float)height), 3);
        Assert.Equal(size, host.World.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void Coming_back_from_the_board_starts_the_town_zoomed_out_and_springs_back_to_the_lower_limit()
    {
        var (host, windows, monitor) = Stage(1080, 1920);
        using var _h = host;
        var camera = host.World.Camera;
        // An empty node under windows, named after the last part of coreScreenPath, is enough for
        // the monitor to take the board as open.
        var board = new Node(monitor.coreScreenPath.Split('/')[^1]);
        board.SetParent(windows);
        host.Step(1);
        Assert.True(monitor.isCore);
        Assert.Equal(9.6f, camera.OrthographicSize, 3);
        Assert.Equal(monitor.corePosition, camera.Position);

        // Removed at once, so the next single frame is already the first one of the town.
        board.DestroyNow();
        host.Step(1);
        // The first town frame after the board: a view 2.5 times as large, which the spring then closes.
        Assert.False(monitor.isCore);
        // The size is the design's 9.6 divided by the zoom: 9.6 / 0.4 = 24, and at the limit 9.6 /
        // 0.96 = 10.
        Assert.Equal(0.4f, monitor.metaZoomSize, 3);
        Assert.Equal(24f, camera.OrthographicSize, 2);
        var gaps = new List<float>();
        for (var frame = 0; frame < 10; frame++)
        {
            host.Step(1);
            // The distance left to the lower limit must shrink every frame and stay above zero, so
            // the spring closes in without overshooting.
            gaps.Add(0.96f - monitor.metaZoomSize);
        }
        for (var i = 1; i < gaps.Count; i++)
            Assert.True(gaps[i] < gaps[i - 1] && gaps[i] > 0, string.Join(" ", gaps));

        host.Step(120);
        // The location of 3000 x 2000 pixels is 20 units high: the view of 9.6 fits at no more than 10.
        Assert.Equal(0.96f, monitor.metaZoomSize, 4);
        Assert.False(monitor.springZoomActive);
        Assert.Equal(10f, camera.OrthographicSize, 3);
        // At size 10 the view is exactly as high as the location, which leaves the camera no room
        // to move up or down.
        Assert.Equal(0f, camera.Position.Y, 3);
    }

    [Fact]
    public void A_view_that_fits_its_location_is_kept_inside_it()
    {
        var (host, _, monitor) = Stage(1080, 1920, m => m.locationSizePx = new Vector2(3000, 4000));
        using var _h = host;
        var camera = host.World.Camera;
        // The location spans -15 to 15 across and -20 to 20 up, so the camera starts outside it on
        // both axes.
        camera.Position = new Vector2(20, -30);
        host.Step(240);
        var half = new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        Assert.InRange(camera.Position.X, -15 + half.X - 0.01f, 15 - half.X + 0.01f);
        Assert.InRange(camera.Position.Y, -20 + half.Y - 0.01f, 20 - half.Y + 0.01f);
        // It settles against the right edge, the nearest allowed place to where it started, and is
        // not pulled back to the centre.
        Assert.Equal(15 - half.X, camera.Position.X, 2);
    }

    // The town's scenery is drawn to the design's size, with nothing around it to show while zoomed out: the game's
    // camera keeps to the design on the board and in the town alike.
    [Fact]
    public void The_window_camera_holds_the_design_on_the_board_and_in_the_town_after_it()
    {
        using var game = TestGame.OnBoard();
        var camera = game.Host.World.Camera;
        var monitor = game.Live<CameraOrthographicSizeMonitorWithZoom>().Single();
        Assert.True(monitor.isCore);
        Assert.Equal(camera.FittingSize, camera.OrthographicSize, 3);

        var townSizes = new List<float>();
        // Records the size on every frame spent off the board. It runs on the game's own frames
        // and is started before Home, so the first town frame, where a zoom-out would show, is
        // caught as well.
        async Task Watch()
        {
            for (var frame = 0; frame < 2000; frame++)
            {
                if (!monitor.isCore)
                    townSizes.Add(camera.OrthographicSize);
                await game.Host.World.Waits.NextFrame();
            }
        }
        Watch().Forget();
        game.Home();
        game.Host.Step(30);
        // Without this the check on all sizes would pass on an empty list, even if the town had
        // never been reached.
        Assert.NotEmpty(townSizes);
        Assert.All(townSizes, size => Assert.Equal(camera.FittingSize, size, 3));
        Assert.Equal(Vector2.Zero, camera.Position);
        Assert.Empty(game.Errors);
    }
}
