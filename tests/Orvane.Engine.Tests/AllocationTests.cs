/*
 * Holds the engine to frames that allocate nothing once warm, and checks the probe that names
 * whatever does allocate. The first class runs a scene for some frames so that first-use costs are
 * paid, then compares GC.GetAllocatedBytesForCurrentThread before and after the work under test.
 * The second class sets a FrameAllocations on World.Allocations, steps the host, clears it and
 * reads the report as text. In both, the order matters: setup and warm-up come before measuring,
 * and assertions that may allocate come after it.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class AllocationTests : EngineTest
{
    [Fact]
    public void An_unchanged_scene_allocates_nothing_in_a_frame()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 20; i++)
        {
            var n = new Node($"n{i}", canvas);
            n.AddComponent<Image>().Rect.AnchoredPosition = new Vector2(i * 10, 0);
            n.AddComponent<Ticker>();
        }
        var sprite = World.ActiveScene.Create("sprite");
        sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.White;
        var row = new Node("row", canvas);
        row.AddComponent<HorizontalLayoutGroup>().ControlChildWidth = true;
        for (var i = 0; i < 3; i++)
        {
            var label = new Node($"label{i}", row).AddComponent<Text>();
            label.Font = TestAssets.MonoFont();
            label.Value = "Hello <color=#FF0000>world</color>";
            label.Node.AddComponent<Button>();
        }
        var mask = new Node("mask", canvas);
        mask.AddComponent<Mask>();
        new Node("inside", mask).AddComponent<Image>();
        // These frames absorb the first layout, drawing and updates, so that the ten measured
        // below see a scene that has settled.
        Host.Step(5);

        // The counter covers the calling thread alone, and anything run between the two reads is
        // charged to the frames, so nothing but Step belongs there.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Setting_an_animator_parameter_that_exists_allocates_nothing()
    {
        var animator = World.ActiveScene.Create("animated").AddComponent<Animator>();
        animator.Parameters =
        [
            new AnimatorParameter { Name = "glow", Kind = AnimatorParameterKind.Float },
            new AnimatorParameter { Name = "open", Kind = AnimatorParameterKind.Bool },
        ];
        animator.States = [new AnimatorState { Name = "idle" }];
        // Both setters run once here, and two frames pass, so that first-use work stays out of the
        // measurement.
        animator.SetFloat("glow", 0);
        animator.SetBool("open", false);
        Host.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            // The bool starts false and flips on every pass (true at 0, false at 1), so real
            // changes are measured too; no frame is stepped, which leaves the setters alone under
            // test.
            animator.SetFloat("glow", i);
            animator.SetBool("open", i % 2 == 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_animator_prepared_while_hidden_enters_its_states_without_allocating_once_shown()
    {
        // The first animator pays the process's own first uses; the second, a pointer made hidden ahead of its use and
        // shown later, finds its setters made for its first press.
        var first = Pointer("first");
        Host.FrameSeconds = 0.25;
        Host.Step();
        // At 0.25 s a frame, one frame enters "pressed" and two more play its 0.5 s clip, so four
        // frames take this animator through the press and back to idle.
        first.Animator.SetTrigger("down");
        Host.Step(4);
        var (hand, animator, finger) = Pointer("hand");
        hand.SetActive(false);
        // Called while the node is inactive; the press measured later is this animator's first, so
        // whatever it needs must have been made by then.
        animator.Prepare();
        Host.Step(2);
        hand.SetActive(true);
        Host.Step(2);
        Assert.Equal("idle", animator.CurrentStateName);

        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetTrigger("down");
        Host.Step(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("pressed", animator.CurrentStateName);
        // The first frame enters the state and the second advances it 0.25 s; the scale runs from
        // 1 to 0.5 over 0.5 s, which gives 0.75 halfway.
        Assert.Equal(0.75f, finger.LocalScale.X, 3);
        Host.Step(2);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Builds a root with a "finger" child and an animator of two states: the trigger "down" starts
    /// the press clip, and the end of the clip leads back to idle. The node names matter, because
    /// the clip finds its target by path.
    /// </summary>
    private (Node Root, Animator Animator, Node Finger) Pointer(string name)
    {
        var root = World.ActiveScene.Create(name);
        var finger = new Node("finger", root);
        var animator = root.AddComponent<Animator>();
        animator.Parameters = [new AnimatorParameter { Name = "down", Kind = AnimatorParameterKind.Trigger }];
        var press = new AnimationClip
        {
            Name = "press",
            Length = 0.5f,
            Tracks =
            [
                new AnimationTrack
                {
                    Path = "finger",
                    Property = "scale",
                    Curve = Curve.Linear(0, 1, 0.5f, 0.5f),
                },
                new AnimationTrack
                {
                    Path = "",
                    Property = "position.y",
                    Curve = Curve.Linear(0, 0, 0.5f, -4),
                },
            ],
        };
        animator.States = [new AnimatorState { Name = "idle" }, new AnimatorState { Name = "pressed", Clip = press }];
        animator.Transitions =
        [
            new AnimatorTransition
            {
                // No From is given here, unlike in the transition below; the test takes it from
                // idle.
                To = "pressed",
                Conditions = [new AnimatorCondition { Parameter = "down", Mode = AnimatorConditionMode.If }],
            },
            new AnimatorTransition
            {
                From = "pressed",
                To = "idle",
                OnClipEnd = true,
            },
        ];
        return (root, animator, finger);
    }

    [Fact]
    public void An_auto_sized_wrapped_label_laid_out_again_allocates_nothing()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var label = new Node("timer", canvas).AddComponent<Text>();
        label.Font = TestAssets.MonoFont();
        label.Wrap = true;
        label.AutoSize = true;
        label.AutoSizeMin = 5;
        label.AutoSizeMax = 40;
        label.Rect.SizeDelta = new Vector2(120, 60);
        // A ticking timer: the text changes every time, to strings made beforehand.
        string[] texts = ["Ends in 04:59", "Ends in 04:58 today", "Ends in 04:57"];
        // Each string is laid out once before measuring, so the measured passes repeat texts and
        // lengths that the label has already met.
        foreach (var t in texts)
        {
            label.Value = t;
            Host.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Nine passes are three rounds of the three strings. The warm-up ended on the last string
        // and this starts on the first, so the value differs on every pass.
        for (var i = 0; i < 9; i++)
        {
            label.Value = texts[i % texts.Length];
            Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: a label that skipped its layout would allocate nothing
        // as well. Three warm-up and nine measured layouts make 12.
        Assert.True(label.LayoutCount >= 12, "the label was not laid out again");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_label_fed_a_countdown_as_characters_allocates_nothing_until_its_text_is_read()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var label = new Node("timer", canvas).AddComponent<Text>();
        label.Font = TestAssets.MonoFont();
        label.AutoSize = true;
        label.Rect.SizeDelta = new Vector2(120, 40);
        // The test font has letters only: digit d is drawn as the letter A + d.
        var clock = new char[8];
        // Writes minutes and seconds as two letters each into the one shared buffer, so the caller
        // makes no string. For 291 the indexes are 0, 4, 5 and 1, giving "AE FB"; the % 6 on tens
        // of seconds turns 29 into 5.
        void Show(int seconds)
        {
            clock[0] = (char)('A' + seconds / 600 % 6);
            clock[1] = (char)('A' + seconds / 60 % 10);
            clock[2] = ' ';
            clock[3] = (char)('A' + seconds / 10 % 6);
            clock[4] = (char)('A' + seconds % 10);
            label.SetChars(clock.AsSpan(0, 5));
            Host.Step();
        }
        Show(300);
        var laidOut = label.LayoutCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 299 down to 291, nine values, which is the 9 added to the layout count below.
        for (var left = 299; left > 290; left--)
            Show(left);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(laidOut + 9, label.LayoutCount);
        // Read after the measurement on purpose, since reading the text is what makes the string.
        // The second read must return the same instance, so the string is kept until the
        // characters change.
        Assert.Equal("AE FB", label.Value);
        Assert.Same(label.Value, label.Value);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnUpdate() => Ticks++;
    }
}

public class FrameAllocationsTests : EngineTest
{
    private sealed class Quiet : Component
    {
        public int Frames;

        protected override void OnUpdate() => Frames++;
    }

    /// <summary>
    /// Allocates on frames whose number divides by three, so any six frames in a row hold exactly
    /// two such allocations. On a 64-bit runtime the array takes 64 bytes: 40 of data and 24 of
    /// object overhead and length.
    /// </summary>
    private sealed class Leaky : Component
    {
        public object? Kept;

        protected override void OnUpdate()
        {
            if (World!.Time.Frame % 3 == 0)
                Kept = new byte[40];
        }
    }

    [Fact]
    public void A_probed_frame_names_the_component_and_the_posted_work_that_allocated_and_nothing_else()
    {
        World.ActiveScene.Create("quiet").AddComponent<Quiet>();
        World.ActiveScene.Create("leaky").AddComponent<Leaky>();
        Host.Step(3);
        // The probe goes in after three frames, so first-use allocations stay out of its report.
        // Its frame numbers count from here: the frame stepped after six probed ones is reported
        // as 7.
        var probe = new FrameAllocations();
        World.Allocations = probe;
        Host.Step(6);
        // The static lambda captures nothing and the list has room from the start, so the new
        // object is all that the work allocates when it runs. The report names posted work by the
        // type of its state, here List`1.
        World.Context.Post(static s => ((List<object>)s!).Add(new object()), new List<object>(4));
        Host.Step();
        World.Allocations = null;

        // Two of the six frames, and the posted work, with no stage of the frame that allocated nothing.
        var found = probe.ToString();
        Assert.Equal(3, probe.Count);
        // Splitting on a text found n times gives n + 1 pieces, hence the minus one.
        Assert.Equal(2, found.Split("update (Leaky on leaky): 64 B").Length - 1);
        Assert.Contains("frame 7 posted work (List`1)", found);
        Assert.DoesNotContain("Quiet", found);
    }

    // What the drawing allocated is named too: a label laid out anew at a length it never had, by its text and place;
    // a label that stood still is not.
    [Fact]
    public void A_probed_frame_names_the_label_that_allocated_in_its_drawing()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var still = new Node("still", canvas).AddComponent<Text>();
        var growing = new Node("growing", canvas).AddComponent<Text>();
        foreach (var label in new[] { still, growing })
        {
            label.Font = TestAssets.MonoFont();
            label.Value = "ab";
        }
        Host.Step(3);
        var probe = new FrameAllocations();
        World.Allocations = probe;
        Host.Step(2);
        // Goes from 2 to 25 characters after two probed frames without a change, so the layout
        // that allocates falls in probed frame 3.
        growing.Value = "a longer text than before";
        Host.Step();
        World.Allocations = null;

        var found = probe.ToString();
        Assert.Contains("frame 3 draw (Text \"a longer text than before\" on canvas/growing)", found);
        Assert.DoesNotContain("still", found);
    }
}
