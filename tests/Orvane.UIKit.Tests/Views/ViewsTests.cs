/*
 * Drives bound views in a scene, from visibility, texts and durations to controls, fades, delayed
 * events, sprites and skins. The constructor makes a panel root whose holder has no view model.
 * View<T> creates a node, sets the binding and fields and parents it last; views with several
 * bindings are assembled by hand in the same order. Tests assign the view model before or after
 * creating views, write PanelScreen properties, and step Host where the result depends on frames
 * or time.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Images;
using Orvane.UIKit.Views.Texts;
using Orvane.UIKit.Views.Transform;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Tests.Views;

public class ViewsTests : UiTest
{
    private readonly Node _root;
    private readonly PanelHolder _holder;
    private readonly PanelScreen _screen = new();

    public ViewsTests()
    {
        _root = World.ActiveScene.Create("Panel");
        _root.AddComponent<Canvas>();
        _holder = _root.AddComponent<PanelHolder>();
    }

    /// <summary>A view on a new node under the holder, set up before it is created, as a template would.</summary>
    private T View<T>(string target, Action<T>? setup = null, string name = "view")
        where T : Component, new()
    {
        var node = new Node(name);
        var view = node.AddComponent<T>();
        SetBinding(view, target);
        setup?.Invoke(view);
        node.SetParent(_root);
        return view;
    }

    /// <summary>
    /// Finds the field by name on the view's runtime type, so it works for any value type. A view
    /// with numbered binding fields has no field of this name: GetField would return null and
    /// SetValue would throw, so such views are bound by hand.
    /// </summary>
    private void SetBinding(Component view, string target) =>
        view.GetType()
            .GetField(nameof(ValueViewBase<int>.BindingParameters))!
            .SetValue(view, new BindingParameters { ModelHolderBase = _holder, Target = target });

    /// <summary>
    /// View&lt;T&gt; adds only the view itself, so the Text read here must have come along with it
    /// on the same node.
    /// </summary>
    private static string TextOf(Component view) => view.Node.GetComponent<Text>()!.Value;

    [Fact]
    public void A_highlight_view_switches_its_button_between_the_idle_and_the_highlighted_loop()
    {
        // A constant curve holds X at one number for the whole loop, so the node's position tells
        // which loop is driving it: 1 for idle, 2 for highlighted.
        static AnimationSettings Loop(float x) =>
            new()
            {
                _items =
                [
                    new AnimationParam
                    {
                        Type = EnumAnimationParam.x,
                        Duration = 0.2f,
                        Loop = true,
                        Curve = Curve.Constant(x),
                    },
                ],
            };
        ButtonAnimator? animator = null;
        // The view comes first on its object, so it has chosen before the animator is created.
        var view = View<ButtonHighlightView>("Flag", v =>
        {
            animator = v.Node.AddComponent<ButtonAnimator>();
            (animator._animIdle, animator._animHighlight) = (Loop(1), Loop(2));
        });
        // Flag is already true when the view model arrives, so the view must act on the first
        // value it reads and not only on later changes.
        _screen.Flag.Value = true;
        _holder.ViewModel = _screen;
        Host.Step(3);
        Assert.True(animator!.IsPlaying(animator._animHighlight));
        Assert.Equal(2, view.Node.LocalPosition.X);

        _screen.Flag.Value = false;
        Host.Step(2);
        Assert.True(animator.IsPlaying(animator._animIdle));
        Assert.Equal(1, view.Node.LocalPosition.X);
    }

    [Fact]
    public void Visibility_views_differ_on_what_no_view_model_means()
    {
        // Invert makes this view and the ActivityView answer Flag in opposite ways, so the single
        // write of true below hides one and shows the other.
        var visibility = View<VisibilityView>("Flag", v => v.Invert = true);
        var activity = View<ActivityView>("Flag");
        var text = View<StringVisibilityView>("Name");
        Assert.True(visibility.Node.ActiveSelf); // without a view model it leaves its node alone
        Assert.False(activity.Node.ActiveSelf);
        Assert.False(text.Node.ActiveSelf);

        _holder.ViewModel = _screen; // Flag false, inverted: shown
        Assert.True(visibility.Node.ActiveSelf);
        _screen.Flag.Value = true;
        _screen.Name.Value = "boat";
        Assert.False(visibility.Node.ActiveSelf);
        Assert.True(activity.Node.ActiveSelf);
        Assert.True(text.Node.ActiveSelf);
    }

    /// <summary>
    /// The bound value stands on the left of the comparison: 2 is less than the target 3, so the
    /// node shows. The view first sees Count 0, which in the last three rows gives the opposite
    /// result, so those rows also prove that the later write is handled.
    /// </summary>
    [Theory]
    [InlineData(NumberCondition.LessThen, 3, 2, true)]
    [InlineData(NumberCondition.LessThen, 3, 3, false)]
    [InlineData(NumberCondition.MoreOrEqual, 3, 3, true)]
    [InlineData(NumberCondition.Equal, 0, 1, false)]
    public void Condition_views_compare_the_bound_number(NumberCondition condition, int target, int value, bool shown)
    {
        _holder.ViewModel = _screen;
        var view = View<IntConditionVisibilityView>("Count", v => (v.condition, v.target) = (condition, target));
        _screen.Count.Value = value;
        Assert.Equal(shown, view.Node.ActiveSelf);
    }

    [Fact]
    public void Unsigned_and_count_views_show_by_their_own_rules()
    {
        _holder.ViewModel = _screen;
        var big = View<UIntConditionVisibilityView>("Big", v => v.condition = NumberCondition.MoreThen);
        var count = View<VisibilityForCountView>("Count", v => v.equality = CountEquality.NoEqual);
        Assert.False(big.Node.ActiveSelf);
        Assert.False(count.Node.ActiveSelf);
        // Read as a signed int this value would be -1, so it catches a comparison that is not made
        // on unsigned numbers.
        _screen.Big.Value = uint.MaxValue;
        _screen.Count.Value = -1;
        Assert.True(big.Node.ActiveSelf);
        Assert.True(count.Node.ActiveSelf);
        Assert.Equal(-1, count.value);
    }

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. FLOOR goes down and not
    /// towards zero, so -1.5 gives -2. The result 12000 is written without a group separator.
    /// </summary>
    [Theory]
    [InlineData(NumberTextView.EnumActions.INCREMENT, 4f, "5")]
    [InlineData(NumberTextView.EnumActions.ROUND, 2.5f, "2")]
    [InlineData(NumberTextView.EnumActions.ROUND, 3.5f, "4")]
    [InlineData(NumberTextView.EnumActions.FLOOR, -1.5f, "-2")]
    [InlineData(NumberTextView.EnumActions.CEIL, 1.2f, "2")]
    [InlineData(NumberTextView.EnumActions.DECREMENT, 12001f, "12000")]
    public void Number_texts_take_their_step_first(NumberTextView.EnumActions action, float value, string shown)
    {
        _holder.ViewModel = _screen;
        // Set before the view exists, so the text must be right from the view's first reading.
        _screen.Amount.Value = value;
        Assert.Equal(shown, TextOf(View<NumberTextView>("Amount", v => v._action = action)));
    }

    [Fact]
    public void Two_numbers_share_one_pattern_with_per_value_wording()
    {
        _holder.ViewModel = _screen;
        // This view has two binding fields and no BindingParameters, so View<T> cannot build it.
        var node = new Node("pair2");
        var pair = node.AddComponent<DoubleIntTextView>();
        pair.bindingParameters1 = new BindingParameters { ModelHolderBase = _holder, Target = "Count" };
        pair.bindingParameters2 = new BindingParameters { ModelHolderBase = _holder, Target = "Max" };
        (pair.formatFirst, pair.formatSecond) = (true, true);
        // Count starts at 0, which has an entry and reads "none". 3 has no entry and is written as
        // the plain number, as is 10, for which no wording is added.
        pair.firstFormats.Add(new DoubleIntTextView.IntToFormatPair { Value = 0, Format = "none" });
        node.SetParent(_root);
        _screen.Max.Value = 10;
        Assert.Equal("none/10", TextOf(pair));
        _screen.Count.Value = 3;
        Assert.Equal("3/10", TextOf(pair));
    }

    /// <summary>
    /// 90061 seconds are 1d 1h 1m 1s. The FirstTwoValues format without seconds drops them, so
    /// 86459 gives "1d" and 59 gives an empty text. NoZeros formats skip zero units anywhere: 86460
    /// is "1d 1m". The plain ones drop only leading zeros: 3601 is "1h 0m 1s", and 0 still gives
    /// "0s". The comparison is exact, so the space at the end of "1h " counts.
    /// </summary>
    [Theory]
    [InlineData(MvvmTimeFormatType.DHMSFirstTwoValuesNoZeros, 90061, "1d 1h")]
    [InlineData(MvvmTimeFormatType.DHMSFirstTwoValuesNoZeros, 86459, "1d")]
    [InlineData(MvvmTimeFormatType.DHMSFirstTwoValuesNoZeros, 3661, "1h 1m")]
    [InlineData(MvvmTimeFormatType.DHMSFirstTwoValuesNoZeros, 59, "")]
    [InlineData(MvvmTimeFormatType.DHMSFirstTwoValuesNoZerosIncludeSeconds, 61, "1m 1s")]
    [InlineData(MvvmTimeFormatType.DHMSFirstTwoValuesNoZerosIncludeSeconds, 59, "59s")]
    [InlineData(MvvmTimeFormatType.DHMSNoZeros, 3661, "1h 1m 1s")]
    [InlineData(MvvmTimeFormatType.DHMSNoZeros, 3600, "1h ")]
    [InlineData(MvvmTimeFormatType.DHMSNoZeros, 90000, "1d 1h ")]
    [InlineData(MvvmTimeFormatType.DHMSNoZerosReturnThree, 90061, "1d 1h 1m")]
    [InlineData(MvvmTimeFormatType.DHMSNoZerosReturnThree, 86460, "1d 1m")]
    [InlineData(MvvmTimeFormatType.DHMS, 86400, "1d 0h 0m 0s")]
    [InlineData(MvvmTimeFormatType.DHMS, 60, "1m 0s")]
    [InlineData(MvvmTimeFormatType.DHMS, 0, "0s")]
    [InlineData(MvvmTimeFormatType.DHMSReturnThree, 90061, "1d 1h 1m")]
    [InlineData(MvvmTimeFormatType.DHMSReturnThree, 3601, "1h 0m 1s")]
    public void Durations_are_written_in_each_format(MvvmTimeFormatType format, long seconds, string text) =>
        Assert.Equal(text, DurationFormat.Format(seconds, format));

    [Fact]
    public void Relative_times_count_in_utc_and_say_just_now_when_empty()
    {
        // Clocks in much of Europe go forward at this moment. In such a zone the local time 61
        // minutes earlier has a different offset, so subtracting local times without converting
        // them would be an hour off.
        var now = new DateTime(2026, 3, 29, 1, 0, 0, DateTimeKind.Utc);
        var view = View<DateTimeView>("When", v =>
        {
            // The lambda captures the variable and not its value, so each later assignment to now
            // moves the view's clock.
            v.UtcNow = () => now;
            (v.TimeInPastFormat, v.TimeInFutureFormat) = ("{0} ago", "in {0}");
            v.mvvmTimeFormat = MvvmTimeFormatType.DHMSFirstTwoValuesNoZerosIncludeSeconds;
        });
        // The age is capped at int.MaxValue seconds: 2147483647 is 24855 days and 11647 seconds,
        // which is 3 hours and a rest that this format leaves out.
        Assert.Equal("24855d 3h ago", TextOf(view)); // no view model: the first day of year 1, clamped
        _holder.ViewModel = _screen;
        // Less than a second ahead still counts as one whole second, not as zero, which would read
        // as just now.
        _screen.When.Value = now.AddSeconds(0.4);
        Assert.Equal("in 1s", TextOf(view));
        _screen.When.Value = now;
        Assert.Equal(DateTimeView.JustNow, TextOf(view));
        _screen.When.Value = now.AddMinutes(-61).ToLocalTime(); // a local time is the same moment
        Assert.Equal("1h 1m ago", TextOf(view));
        // The age goes from 3660 to 3719 seconds, or 1h 1m 59s, and the text stays. One more
        // second makes 3720 and turns the minute.
        now = now.AddSeconds(59);
        Host.Step(); // counts every frame without a change of the property
        Assert.Equal("1h 1m ago", TextOf(view));
        now = now.AddSeconds(1);
        Host.Step();
        Assert.Equal("1h 2m ago", TextOf(view));
    }

    [Fact]
    public void A_toggle_shows_the_model_and_writes_the_player_back_silently()
    {
        _holder.ViewModel = _screen;
        var toggleView = View<ToggleView>("Flag");
        // A second view on the same property shows whether a write to Flag was announced.
        var shown = View<VisibilityView>("Flag", name: "shown");
        var toggle = toggleView.Node.GetComponent<Toggle>()!;
        var fired = 0;
        toggle.Changed += _ => fired++;
        _screen.Flag.Value = true;
        Assert.True(toggle.IsOn);
        // Showing the model's value must not raise Changed, or it would look like a change made by
        // the player.
        Assert.Equal(0, fired);

        toggle.IsOn = false; // the player's change
        Assert.False(_screen.Flag.Value);
        Assert.True(shown.Node.ActiveSelf); // silently: other views keep the old value
    }

    [Fact]
    public void A_slider_view_gets_all_three_numbers_each_time()
    {
        _holder.ViewModel = _screen;
        var node = new Node("slider");
        var view = node.AddComponent<IntSliderView>();
        // The order of the bindings matters: lower end, upper end, then value.
        view.bindingParameters1 = new BindingParameters { ModelHolderBase = _holder, Target = "Min" };
        view.bindingParameters2 = new BindingParameters { ModelHolderBase = _holder, Target = "Max" };
        view.bindingParameters3 = new BindingParameters { ModelHolderBase = _holder, Target = "Count" };
        node.SetParent(_root);
        var slider = node.GetComponent<Slider>()!;
        _screen.Max.Value = 10;
        _screen.Count.Value = 5;
        // The lower end is written last, after the value, and the slider must still end with all
        // three numbers. WholeNumbers is expected on although the test never sets it, so the view
        // has to.
        _screen.Min.Value = 1;
        Assert.Equal((1f, 10f, 5f, true), (slider.MinValue, slider.MaxValue, slider.Value, slider.WholeNumbers));
    }

    [Fact]
    public void Fill_and_count_views_follow_their_rules()
    {
        _holder.ViewModel = _screen;
        var minMax = View<ImageFillAmountMinMaxView>("Amount", v => (v.min, v.max) = (0.2f, 0.8f));
        var count = View<CountToolView>("Count");
        var tool = View<DisableToolView>("Count");
        // -1 and 2 lie outside the range on either side, so the fill must stop at min and max.
        _screen.Amount.Value = -1;
        Assert.Equal(0.2f, minMax.Node.GetComponent<Image>()!.FillAmount, 4);
        _screen.Amount.Value = 2;
        Assert.Equal(0.8f, minMax.Node.GetComponent<Image>()!.FillAmount, 4);
        // A negative count empties the text and switches the tool's image off. Zero is on the
        // other side of the limit: the image is enabled again below.
        _screen.Count.Value = -1;
        Assert.Equal("", TextOf(count));
        Assert.False(tool.Node.GetComponent<Image>()!.Enabled);
        _screen.Count.Value = 1234;
        Assert.Equal("1234", TextOf(count));
        _screen.Count.Value = 0;
        Assert.True(tool.Node.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_smooth_show_fades_in_real_time()
    {
        var group = _root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        _holder.ViewModel = _screen;
        // A factor of 2 moves the alpha by 2 per second, so 0.25 s gives 0.5. Another 0.3 s would
        // reach 1.1, and the alpha must stop at 1. The group sits on the root and not on the
        // view's own node.
        View<BoolToSmoothShowHideView>("Flag", v => (v._fadeGroup, v._animationSpeedFactor) = (group, 2));
        _screen.Flag.Value = true;
        World.Time.TimeScale = 0; // runs on in a paused game
        Host.StepSeconds(0.25);
        Assert.Equal(0.5f, group.Alpha, 2);
        Host.StepSeconds(0.3);
        Assert.Equal(1f, group.Alpha);
        _screen.Flag.Value = false;
        Host.StepSeconds(0.25);
        Assert.Equal(0.5f, group.Alpha, 2);
    }

    [Fact]
    public void Only_the_last_value_within_a_delay_runs_its_event()
    {
        var recorder = _root.AddComponent<Recorder>();
        _holder.ViewModel = _screen;
        var yes = new ActionList();
        yes.Calls.Add(new ActionCall { Target = recorder, Method = nameof(Recorder.Yes) });
        var no = new ActionList();
        no.Calls.Add(new ActionCall { Target = recorder, Method = nameof(Recorder.No) });
        // Flag is true when the view is created, so the yes event would be due at 2 s. The change
        // at 1 s replaces it with no, due at 3 s. At 2.5 s nothing may have run, and at 3.1 s only
        // no.
        _screen.Flag.Value = true;
        View<ActionByConditionWithDelayView>("Flag", v =>
        {
            v._actionTrue = new() { Event = yes, Delay = 2 };
            v._actionFalse = new() { Event = no, Delay = 2 };
        });
        Host.StepSeconds(1);
        _screen.Flag.Value = false;
        Host.StepSeconds(1.5);
        Assert.Empty(recorder.Events);
        Host.StepSeconds(0.6);
        Assert.Equal(["no"], recorder.Events);
    }

    [Fact]
    public void Colour_and_scale_views_apply_their_values()
    {
        _holder.ViewModel = _screen;
        var colour = View<ColorView>("Tint");
        var scale = View<ScaleView>("Size");
        _screen.Tint.Value = new Color(1, 0, 0, 0.5f);
        _screen.Size.Value = new Vector2(2, 3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), colour.Node.GetComponent<Image>()!.Color);
        // The bound size has two parts, so the Z scale becomes 0 and does not stay at 1.
        Assert.Equal(new Vector3(2, 3, 0), scale.Node.LocalScale);
    }

    [Fact]
    public void A_sprite_path_view_shows_its_fallback_for_a_missing_sprite_and_hides_an_empty_image()
    {
        var fallback = new Sprite("atlas", "fallback", 0, new Rect(0, 0, 4, 4), Vector4.Zero, new Vector2(0.5f), 100);
        var withFallback = View<SpriteRefImageView>("Name", v => v._fallback = fallback, "with");
        var hiding = View<SpriteRefImageView>("Name", v => v._hideImageIfEmpty = true, "hiding");
        _holder.ViewModel = _screen;

        // No sprite of this path exists. One view falls back to its own sprite; the other has no
        // fallback and switches its whole node off. Neither may leave an entry in Failed.
        _screen.Name.Value = "atlas/none";
        Assert.Same(fallback, withFallback.Node.GetComponent<Image>()!.Sprite);
        Assert.False(hiding.Node.ActiveSelf);
        Assert.Empty(Failed);
    }

    [Fact]
    public void Skin_views_dress_the_rig_by_name_or_by_the_first_table_row_and_keep_its_skin_otherwise()
    {
        static Sprite Picture(string name) =>
            new("atlas", name, 0, new Rect(0, 0, 4, 4), Vector4.Zero, new Vector2(0.5f), 100);
        var (red, blue, gold) = (Picture("red"), Picture("blue"), Picture("gold"));
        // Runs as setup, so the rig has its Body part and its skins before the view joins the
        // scene. The key in Parts must match the name of the child node.
        void Dress(Component view)
        {
            var rig = view.Node.GetComponent<CutoutRig>()!;
            new Node("Body", rig.Node).AddComponent<SpriteRenderer>();
            rig.Skins =
            [
                new RigSkin { Name = "red", Parts = { ["Body"] = red } },
                new RigSkin { Name = "blue", Parts = { ["Body"] = blue } },
                new RigSkin { Name = "gold", Parts = { ["Body"] = gold } },
            ];
        }
        static Sprite? Worn(Component view) => view.Node.Find("Body")!.GetComponent<SpriteRenderer>()!.Sprite;
        var byName = View<SkeletonSkinView>("Name", Dress, "byName");
        var byNumber = View<IntToSkeletonSkinView>(
            "Count",
            v =>
            {
                Dress(v);
                // Each row is a case: key 2 appears twice and the first row, blue, must win; 3
                // names a skin the rig lacks; 4 has an empty name. 9, used further down, has no
                // row at all.
                v._intToSkinDictionary =
                [
                    new() { Key = 2, Value = "blue" },
                    new() { Key = 2, Value = "gold" },
                    new() { Key = 3, Value = "plaid" },
                    new() { Key = 4, Value = "" },
                ];
            },
            "byNumber"
        );
        _holder.ViewModel = _screen;

        _screen.Name.Value = "red";
        _screen.Count.Value = 2;
        Assert.Equal((red, blue), (Worn(byName), Worn(byNumber)));

        var errors = new List<string>();
        // The writer is static and shared by all code that logs, so it is put back in the finally
        // block even when an assertion throws.
        var previous = Log.LogWriter;
        Log.LogWriter = new ConsoleLogWriter(new ErrorLines(errors));
        try
        {
            _screen.Name.Value = ""; // nothing chosen yet: the rig stays dressed, and nobody is told
            Assert.Empty(errors);
            _screen.Name.Value = "plaid";
            Assert.Single(errors, e => e.Contains("'plaid' not found"));
        }
        finally
        {
            Log.LogWriter = previous;
        }
        // Each of these must leave the blue skin from key 2 on the rig. The other rig must
        // likewise still wear red after the unknown name.
        foreach (var missing in new[] { 3, 4, 9 })
            _screen.Count.Value = missing;
        Assert.Equal((red, blue), (Worn(byName), Worn(byNumber)));
        Assert.Empty(Failed);
    }

    /// <summary>
    /// Keeps only lines of level Error and above, so lesser messages do not upset the check that an
    /// empty name reports nothing.
    /// </summary>
    private sealed class ErrorLines(List<string> errors) : ILogConsole
    {
        public void Write(LogLevel level, string line)
        {
            if (level >= LogLevel.Error)
                errors.Add(line);
        }
    }
}
