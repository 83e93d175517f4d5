/*
 * Feeds taps, drags, keys and camera changes to the engine's test world and checks what comes
 * back. Gesture tests build a small screen whose Recorder component turns pointer callbacks into
 * an ordered list of strings, while the polling tests step the host and read World.Input. The
 * camera tests compare world and screen positions, on a design area of 1080 x 1920 pixels at 116
 * pixels to a world unit.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class InputTests : EngineTest
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Only the panel has a handler, and only its child, the icon, has a graphic, so a recorded
    /// event proves that the press went up from the hit node to its parent. The cover is a sibling
    /// 300 to the right; at 100 wide it stays clear of the icon, which reaches 100 from the centre.
    /// </summary>
    private (Node Panel, Recorder Recorder, Node Cover) BuildScreen()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var panel = new Node("panel", canvas);
        var recorder = panel.AddComponent<Recorder>();
        var icon = new Node("icon", panel);
        icon.AddComponent<Image>().Rect.SizeDelta = new Vector2(200, 200);
        var cover = new Node("cover", canvas);
        cover.AddComponent<Image>().Rect.SizeDelta = new Vector2(100, 100);
        cover.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 0);
        return (panel, recorder, cover);
    }

    [Fact]
    public void A_tap_clicks_the_first_handler_above_the_hit()
    {
        var (_, recorder, _) = BuildScreen();
        Host.Tap(Centre);
        Assert.Equal(["down:icon", "up", "click"], recorder.Events);
        // Accepts both outcomes: the host may stop on the frame of the release or step past it.
        Assert.True(World.Input.PointerReleasedThisFrame || !World.Input.PointerHeld);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_instead_of_clicking()
    {
        var (_, recorder, _) = BuildScreen();
        // Four pixels in all stay under the drag threshold, so the press still ends as a click.
        Host.Drag(Centre, Centre + new Vector2(4, 0), steps: 2);
        Assert.Equal(["down:icon", "up", "click"], recorder.Events);

        recorder.Events.Clear();
        Host.Drag(Centre, Centre + new Vector2(60, 0), steps: 3);
        // The drag begins with the place of the press, not the place where the threshold was
        // passed. The slice throws if fewer than seven events came.
        Assert.Equal(["down:icon", "begin:<540, 960>", "drag", "drag", "drag", "up", "end"], recorder.Events[..7]);
        Assert.DoesNotContain("click", recorder.Events);
    }

    [Fact]
    public void Pointer_misses_hidden_blocked_and_passthrough_graphics()
    {
        var (panel, recorder, cover) = BuildScreen();
        Host.Tap(Centre + new Vector2(300, 0));
        Assert.Empty(recorder.Events);
        // Shows that the tap did land on the cover: the list is empty because no handler stands
        // above it, not because nothing was hit.
        Assert.Same(cover, World.Renderer.HitTest(World.Camera.ScreenToWorld(Centre + new Vector2(300, 0))));

        panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Host.Tap(Centre);
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void Polled_pointer_and_back_key_last_one_frame()
    {
        Host.PointerDown(Centre);
        Host.Step();
        Assert.True(World.Input.PointerDownThisFrame && World.Input.PointerHeld);
        Host.Step();
        Assert.False(World.Input.PointerDownThisFrame);
        Assert.True(World.Input.PointerHeld);

        // The key is never fed as released, so GetKey stays true below while BackPressed lasts a
        // single frame.
        World.Input.FeedKey(Key.Escape, true);
        Host.Step();
        Assert.True(World.Input.BackPressed);
        Host.Step();
        Assert.False(World.Input.BackPressed);
        Assert.True(World.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Camera_maps_screen_and_world_and_fits_the_design_area()
    {
        var camera = World.Camera;
        Assert.Equal(1920 / 116f, camera.ViewSize.Y, 3);
        // Screen y runs down and world y up, so the top left pixel maps to a negative x and a
        // positive y, half a view from the middle: about (-4.66, 8.28).
        var world = camera.ScreenToWorld(new Vector2(0, 0));
        Assert.Equal(-1080 / 116f / 2, world.X, 3);
        Assert.Equal(1920 / 116f / 2, world.Y, 3);
        Assert.Equal(
            new Vector2(10, 20),
            camera.WorldToScreen(new Vector3(camera.ScreenToWorld(new Vector2(10, 20)), 0))
        );

        camera.SetScreenSize(2000, 1000); // landscape: height decides
        Assert.Equal(1920 / 116f, camera.ViewSize.Y, 3);
        camera.SetScreenSize(500, 2000); // taller than the design: width decides
        Assert.Equal(1080 / 116f, camera.ViewSize.X, 3);
    }

    public sealed class Recorder
        : Component,
            IPointerDownHandler,
            IPointerUpHandler,
            IPointerClickHandler,
            IBeginDragHandler,
            IDragHandler,
            IEndDragHandler
    {
        public readonly List<string> Events = [];

        /// <summary>
        /// Names the node that was hit, which can be a child of the one holding this component.
        /// </summary>
        public void OnPointerDown(PointerEvent e) => Events.Add($"down:{e.PressHit?.Name}");

        public void OnPointerUp(PointerEvent e) => Events.Add("up");

        public void OnPointerClick(PointerEvent e) => Events.Add("click");

        public void OnBeginDrag(PointerEvent e) => Events.Add($"begin:{e.PressPosition}");

        public void OnDrag(PointerEvent e) => Events.Add("drag");

        public void OnEndDrag(PointerEvent e) => Events.Add("end");
    }
}

public class CameraZoomTests : EngineTest
{
    [Fact]
    public void Zooming_the_camera_leaves_the_interface_its_size_on_screen()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var image = new Node("i", canvas).AddComponent<Image>();
        image.Rect.SizeDelta = new Vector2(200, 200);
        Host.Step();
        var before = Host.DrawList[0];
        // Measured before the camera changes, because WorldToScreen answers for the camera as it
        // is now. 200 pixels are 200 / 116, about 1.72 world units; after the zoom the same image
        // must cover twice that.
        var width =
            World.Camera.WorldToScreen(new Vector3(before.BottomRight, 0)).X
            - World.Camera.WorldToScreen(new Vector3(before.BottomLeft, 0)).X;

        World.Camera.OrthographicSize *= 2;
        World.Camera.Position = new Vector2(3, 1);
        Host.Step();
        var after = Host.DrawList[0];
        var zoomed =
            World.Camera.WorldToScreen(new Vector3(after.BottomRight, 0)).X
            - World.Camera.WorldToScreen(new Vector3(after.BottomLeft, 0)).X;

        Assert.Equal(200, width, 2);
        Assert.Equal(200, zoomed, 2);
        Assert.Equal(1f, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
        Assert.Equal(1f, World.Camera.ScaleFactor, 3);
    }
}

public class MultiPointerTests : EngineTest
{
    [Fact]
    public void Two_pointers_are_tracked_apart_for_gestures()
    {
        Host.PointerDown(new Vector2(100, 100), pointer: 1);
        Host.PointerDown(new Vector2(300, 100), pointer: 2);
        Host.Step();
        Host.PointerMove(new Vector2(400, 100), pointer: 2);
        Host.Step();
        // Sorted by id so that index 1 is pointer 2, whatever order the input lists them in.
        var pointers = World.Input.PressedPointers.OrderBy(p => p.PointerId).ToArray();
        Assert.Equal(2, pointers.Length);
        Assert.Equal(new Vector2(300, 100), pointers[1].PressPosition);
        Assert.Equal(new Vector2(400, 100), pointers[1].Position);

        // Pointer 2 stays down, so the held state must outlive the release of pointer 1.
        Host.PointerUp(new Vector2(100, 100), pointer: 1);
        Host.Step();
        Assert.Equal(1, World.Input.PressedPointerCount);
        Assert.True(World.Input.PointerHeld);
    }
}
