/*
 * Covers progress bars, countdown timers and the text property that carries a timer's text to its
 * label. Bars are driven by setting a target and stepping the host through the easing. Timers come
 * from a shared helper that injects a hand-set clock, so a test moves the clock first and then
 * steps frames for the widget to notice. Two tests also count the thread's allocated bytes, which
 * makes the order of warming up, measuring and reading matter.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Widgets.Progress;
using Orvane.UIKit.Widgets.Timers;

namespace Orvane.UIKit.Tests.Widgets;

public sealed class ProgressAndTimerTests : WorldTest
{
    /// <summary>
    /// Values just inside the ends are pushed inward, 0.01 to 0.0688 and 0.99 to 0.941, so a nearly
    /// empty or nearly full bar can be told from an empty or full one. Exact 0 and 1 pass
    /// unchanged, and so does 1.5: despite its name, Clamp does not cap at one.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.0688f)]
    [InlineData(0.99f, 0.941f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void A_clamped_bar_keeps_partial_values_off_the_ends(float value, float shown) =>
        Assert.Equal(shown, ProgressBarWidgetBase.Clamp(value), 3);

    [Fact]
    public void A_bar_shows_its_first_target_at_once_and_eases_to_a_later_one_over_its_transition()
    {
        var image = Live().AddComponent<Image>();
        var bar = image.Node.AddComponent<RadialProgressBar>();
        bar._image = image;
        bar.Progress = 0.3f;
        Host.Step();
        Assert.Equal(0.3f, image.FillAmount, 4);

        bar.Progress = 0.8f;
        bar.TriggerAnimation();
        // Both forms of waiting are taken while the bar is still moving, so each has to follow the
        // running animation to its end.
        var finished = bar.WaitAnimationFinishAsync();
        var routine = bar.WaitAnimationFinish();
        Host.StepSeconds(0.2);
        Assert.InRange(image.FillAmount, 0.31f, 0.79f);
        Assert.False(finished.IsCompleted);
        Assert.True(routine.MoveNext());
        // With the 0.2 seconds before, 0.45 seconds have now passed, by which time the transition
        // must be over and both waits released.
        Host.StepSeconds(0.25);
        Assert.Equal(0.8f, image.FillAmount, 4);
        Assert.True(finished.IsCompleted);
        Assert.False(routine.MoveNext());

        bar.Progress = 0.1f;
        // This applies the new target with no easing and no frame step, so a wait begun afterwards
        // has nothing to wait for.
        bar.UpdateStaticData();
        Assert.Equal(0.1f, image.FillAmount, 4);
        Assert.True(bar.WaitAnimationFinishAsync().IsCompleted);
        Assert.False(bar.WaitAnimationFinish().MoveNext());
    }

    [Fact]
    public void The_anchor_bar_places_a_marker_at_the_middle_of_its_full_extent()
    {
        var track = Live("Track").AddComponent<RectTransform>();
        track.SizeDelta = new System.Numerics.Vector2(400, 60);
        var fill = new Node("Fill", track.Node).AddComponent<RectTransform>();
        var bar = track.Node.AddComponent<UIAnchorProgressBar>();
        bar.Fill = fill;
        var marker = Live("Marker");
        bar.PlaceOnBar(marker, 0.25f);
        // A quarter of the 400-unit track is 100 units from its left edge, Rect.X. The point is
        // local to the track, so it is turned into world space before it is compared with the
        // marker's position.
        var expected = track.Node.TransformPoint(
            new System.Numerics.Vector3(track.Rect.X + 100, track.Rect.Center.Y, 0)
        );
        Assert.Equal(expected, marker.Position);
    }

    /// <summary>
    /// The progress is the time left over the 7200-second duration, held between 0 and 1: 3600 left
    /// gives 0.5, and 30 seconds overdue gives 0. The flag keeps the hours field when it is zero;
    /// from 3600 seconds up the hours appear without it.
    /// </summary>
    [Theory]
    [InlineData(-30, true, "00:00:00")]
    [InlineData(-30, false, "00:00")]
    [InlineData(3599, false, "59:59")]
    [InlineData(3600, false, "01:00:00")]
    public void A_timer_counts_down_to_its_target_and_stops_at_zero(long left, bool saveZeroHours, string text)
    {
        var (timer, clock) = Timer<TimerWidget>();
        timer._saveZeroHours = saveZeroHours;
        timer.SetDuration(7200);
        timer.TargetTimeStamp = clock.CurrentTimeStamp + left;
        Host.Step(2);
        Assert.Equal(text, timer.Model!.TimerText.Value);
        Assert.Equal(Math.Clamp(left / 7200f, 0, 1), timer.Model.TimerProgress.Value, 3);
    }

    [Fact]
    public void A_finished_timer_shows_its_completed_text_and_a_target_out_of_range_is_logged_and_shows_zero()
    {
        var (timer, clock) = Timer<FormatTimerWidget>();
        timer.TargetTimeStamp = clock.CurrentTimeStamp + 5;
        Host.Step(2);
        Assert.Equal("00:00:05", timer.Model!.TimerText.Value);
        timer.TargetTimeStamp = clock.CurrentTimeStamp - 1;
        // The target is already past, so the completed text must appear in this call, with no
        // frame in between.
        timer.SetCompletedText("Ready!");
        Assert.Equal("Ready!", timer.Model.TimerText.Value);

        timer.TargetTimeStamp = long.MaxValue;
        Host.Step();
        // The target that cannot be used must leave one error line and count as no time left,
        // which for this timer means its completed text.
        Assert.Single(Lines.All, l => l.StartsWith("error Big time: " + long.MaxValue, StringComparison.Ordinal));
        Assert.Equal("Ready!", timer.Model.TimerText.Value);
    }

    [Fact]
    public void A_running_timer_shows_each_second_through_its_bound_label_without_allocating()
    {
        var (timer, clock) = Timer<TimerWidget>();
        var label = new Node("Label");
        var text = label.AddComponent<Text>();
        label.AddComponent<Orvane.UIKit.Views.Texts.TextView>().BindingParameters =
            new Orvane.UIKit.Bindings.BindingParameters
            {
                ModelHolderBase = timer,
                Target = nameof(TimerWidgetViewModel.TimerText),
            };
        // The label joins the timer after its binding is filled in, so it never goes live without
        // a model to read.
        label.SetParent(timer.Node);
        timer.TargetTimeStamp = clock.CurrentTimeStamp + 3605;
        // These frames show the first text before the byte count starts, which keeps the cost of
        // setting up out of the measurement.
        Host.Step(2);
        Assert.Equal("01:00:05", text.Value);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var second = 1; second <= 10; second++)
        {
            clock.Stamp++;
            // Three frames follow each second, so the count also covers frames in which the text
            // does not change.
            Host.Step(3);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ten seconds off 3605 leave 3595, which is 59:55 and crosses the hour on the way. The
        // strings are read only after the count is taken, so reading them cannot add to it.
        Assert.Equal("00:59:55", text.Value);
        Assert.Equal("00:59:55", timer.Model!.TimerText.Value);
        Assert.Same(timer.Model.TimerText.Value, timer.Model.TimerText.Value);
    }

    [Fact]
    public void A_timer_over_a_day_shows_days_and_hours_and_makes_its_text_only_when_the_hour_changes()
    {
        var (timer, clock) = Timer<TimerWidget>();
        // The five spare seconds let the loop below tick five times and end on exactly two days
        // and one hour, still inside the same hour.
        var target = clock.CurrentTimeStamp + 2 * 86400 + 3600 + 5;
        timer.TargetTimeStamp = target;
        Host.Step(2);
        var shown = timer.Model!.TimerText.Value;
        Assert.Equal("2д 1ч", shown);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var second = 1; second <= 5; second++)
        {
            clock.Stamp++;
            Host.Step(3);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The same string instance, not just an equal one, shows that the text was not made again.
        Assert.Same(shown, timer.Model.TimerText.Value);

        // The hour turns: two days and 59 minutes left.
        clock.Stamp++;
        Host.Step();
        Assert.Equal("2д", timer.Model.TimerText.Value);
        // A day and a second left still names days; a second later the clock runs.
        clock.Stamp = target - 86401;
        Host.Step();
        Assert.Equal("1д", timer.Model.TimerText.Value);
        clock.Stamp++;
        Host.Step();
        // Exactly 86400 seconds are left here, so the form with days needs more than a full day.
        Assert.Equal("24:00:00", timer.Model.TimerText.Value);
    }

    [Fact]
    public void A_text_property_raises_on_its_first_write_and_on_real_changes_only()
    {
        var property = new Orvane.UIKit.Mvvm.TextProperty();
        var raised = 0;
        property.OnValueChanged += () => raised++;
        // The value starts as null, which is why writing an empty text still counts as a change.
        Assert.Null(property.Value);
        property.SetChars("");
        Assert.Equal((1, ""), (raised, property.Value));
        property.SetChars("");
        // Equal content raises nothing, whichever of the two ways of writing is used.
        property.Value = "";
        Assert.Equal(1, raised);
        property.SetChars("05:00");
        property.Value = "05:00";
        Assert.Equal((2, "05:00"), (raised, property.Value));
        property.SetChars("04:59");
        Assert.Equal((3, "04:59", "04:59"), (raised, property.Value, property.UntypedValue));
        property.Value = null!;
        property.Value = null!;
        Assert.Equal(5, raised); // null over anything raises, as for any text
    }

    /// <summary>
    /// Builds the node outside the scene and injects the clock before SetScene, so the widget has
    /// its time provider when it first runs. The step then lets it start before the test sets a
    /// target.
    /// </summary>
    private (T Timer, FixedClock Clock) Timer<T>()
        where T : TimerWidget, new()
    {
        var clock = new FixedClock(1_700_000_000);
        var factory = new Factory();
        factory.Bind<ITimeProvider>(clock);
        var node = new Node("Timer");
        var timer = node.AddComponent<T>();
        factory.Inject(timer);
        node.SetScene(World.ActiveScene);
        Host.Step();
        return (timer, clock);
    }

    /// <summary>
    /// Time stands still until a test changes Stamp; stepping the host does not move it. Both
    /// properties read the same stamp, so they cannot disagree.
    /// </summary>
    private sealed class FixedClock(long stamp) : ITimeProvider
    {
        public long Stamp { get; set; } = stamp;

        public DateTime CurrentTime => CoreTimeExtensions.ToDateTime(Stamp);

        public long CurrentTimeStamp => Stamp;
    }
}
