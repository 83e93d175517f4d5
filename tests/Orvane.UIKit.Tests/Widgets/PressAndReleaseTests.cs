using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.UIKit.Tests.Widgets;

/// <summary>
/// When a press is a click: a screen with buttons A and B side by side, and a window whose own button W stands over A,
/// shown with its input off as while it opens.
/// </summary>
public sealed class PressAndReleaseTests : WorldTest
{
    private static readonly Dictionary<string, Vector2> Points = new()
    {
        ["A"] = new(240, 960),
        ["B"] = new(840, 960),
        // A's right edge, off it once A has shrunk under the finger.
        ["edge"] = new(330, 960),
        ["off"] = new(540, 300),
    };

    private readonly List<string> _clicks = [];
    private readonly Node _a;
    private readonly Node _b;
    private readonly Node _window;

    public PressAndReleaseTests()
    {
        var screen = Live("Screen");
        screen.AddComponent<Canvas>();
        screen.AddComponent<Image>().Rect.SizeDelta = new Vector2(1080, 1920);
        _a = AddButton("A", screen, -300);
        _b = AddButton("B", screen, 300);
        _window = Live("Window", screen);
        var canvas = _window.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 10;
        var tint = new Node("Tint", _window);
        tint.AddComponent<Image>().Rect.SizeDelta = new Vector2(1080, 1920);
        AddButton("W", _window, -300);
        _window.SetActive(false);
        Host.Step();
    }

    private static RectTransform Rect(Node node) => node.GetComponent<RectTransform>()!;

    private Node AddButton(string name, Node parent, float x)
    {
        var node = new Node(name, parent);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(200, 200);
        node.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, 0);
        node.AddComponent<Button>().Clicked += () => _clicks.Add(name);
        return node;
    }

    // Each gesture is a list of steps a frame apart: "show" puts the window up with its input off, "input" turns its
    // input on, "shrink" sinks A to half its size, "swap" trades A's and B's places, "nudge" moves A a little; "down",
    // "move" and "up" take a point.
    [Theory]
    [InlineData("show; down A; input; up A", "")]
    [InlineData("show; input; down A; up A", "W")]
    [InlineData("down A; up B", "")]
    [InlineData("down A; move off; move A; up A", "A")]
    [InlineData("down A; move off; up off", "")]
    [InlineData("down A; show; input; up A", "")]
    [InlineData("down edge; shrink; up edge", "A")]
    [InlineData("down A; swap; up A", "")]
    [InlineData("down A; nudge; up A", "A")]
    [InlineData("down A; up A", "A")]
    public void A_press_is_a_click_only_on_what_took_input_when_it_began_and_lies_there_when_it_ends(
        string gesture,
        string clicked
    )
    {
        foreach (var step in gesture.Split("; "))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "show":
                    _window.SetActive(true);
                    _window.EnableUIInput(false);
                    break;
                case "input":
                    _window.EnableUIInput(true);
                    break;
                case "shrink":
                    _a.LocalScale = new Vector3(0.5f, 0.5f, 1);
                    break;
                case "swap": // rows changing places under a still finger, as a list resorts
                    (Rect(_a).AnchoredPosition, Rect(_b).AnchoredPosition) = (
                        Rect(_b).AnchoredPosition,
                        Rect(_a).AnchoredPosition
                    );
                    break;
                case "nudge": // a little way, still under the finger
                    Rect(_a).AnchoredPosition += new Vector2(20, 0);
                    break;
                case "down":
                    Host.PointerDown(Points[words[1]]);
                    break;
                case "move":
                    Host.PointerMove(Points[words[1]]);
                    break;
                case "up":
                    Host.PointerUp(Points[words[1]]);
                    break;
            }
            Host.Step();
        }
        Assert.Equal(clicked, string.Join(" ", _clicks));
    }

    [Fact]
    public void A_tap_made_when_ready_waits_for_the_window_to_show_and_take_input_and_names_it_when_it_never_does()
    {
        _window.SetActive(true);
        _window.EnableUIInput(false);
        var w = _window.Find("W")!;
        Host.Step();
        var error = Assert.Throws<TimeoutException>(() => Host.TapWhenReady(Points["A"], w, maxFrames: 5));
        Assert.Equal("Screen/Window/W never took a press in 5 frames: W takes no input yet", error.Message);

        // Taking input but still faded out, as at the first frame of its opening.
        _window.EnableUIInput(true);
        var group = _window.GetComponent<CanvasGroup>()!;
        group.Alpha = 0;
        error = Assert.Throws<TimeoutException>(() => Host.TapWhenReady(Points["A"], what: "the gift", maxFrames: 5));
        Assert.Equal("the gift never took a press in 5 frames: W is not visible yet", error.Message);
        Assert.Empty(_clicks);

        group.Alpha = 1;
        _window.EnableUIInput(false);
        _window.AddComponent<OpensAfter>().Frames = 10;
        Host.TapWhenReady(Points["A"], w);
        Assert.Equal(["W"], _clicks);
    }

    /// <summary>Turns its window's input on after a number of frames, as the end of an opening animation does.</summary>
    private sealed class OpensAfter : Component
    {
        public int Frames;

        protected override void OnUpdate()
        {
            if (--Frames == 0)
                Node.EnableUIInput(true);
        }
    }
}
