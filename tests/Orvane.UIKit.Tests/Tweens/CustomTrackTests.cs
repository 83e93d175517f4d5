/*
 * Checks how a custom track finds a component member by name and writes to it, with the nested
 * Gauge as the target. Custom builds a one-track scenario on a live node and starts it at once;
 * the test then steps time with Run and reads what Gauge holds or has recorded. The last two tests
 * play nothing and call the member helpers and the easing lookup directly.
 */
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Tweens;

public class CustomTrackTests : ScenarioFixture
{
    /// <summary>A component with one member of each kind a custom track may meet.</summary>
    public sealed class Gauge : Component
    {
        /// <summary>
        /// Filled by the Count setter on each write, repeats included, so a test can judge the
        /// order of writes and not just the final value.
        /// </summary>
        public List<int> Counts { get; } = [];
        public List<bool> Flags { get; } = [];

        public double Ratio = 0.25;
        public string Label = "x";

        private int _count;

        public int Count
        {
            get => _count;
            set
            {
                _count = value;
                Counts.Add(value);
            }
        }

        /// <summary>
        /// Private and without a getter, so a bool track can drive it only if the lookup reaches
        /// non-public members and the write needs no prior read.
        /// </summary>
        private bool Lit
        {
            set => Flags.Add(value);
        }

        public float ReadOnlyLevel => 3;

        private float _level = 1;

        public float Level => _level;

        public Color Tint = Color.White;
    }

    /// <summary>
    /// The set callback runs before the scenario is built and played, so its changes are in place
    /// from the first frame. A track that leaves duration alone lasts one second.
    /// </summary>
    private (Gauge, TweenScenarioPlayer, Scenario) Custom(string member, Action<ScenarioTrack> set, bool loop = false)
    {
        var node = Live();
        var gauge = node.AddComponent<Gauge>();
        var track = new ScenarioTrack
        {
            type = EnumTrackType.Custom,
            customComponent = gauge,
            customMemberName = member,
        };
        set(track);
        var scenario = Scenario("Custom", node, track);
        scenario.loop = loop;
        var player = Player(node, scenario);
        player.PlayScenario(scenario);
        return (gauge, player, scenario);
    }

    [Theory]
    [InlineData("Ratio")]
    [InlineData("Label")]
    [InlineData("ReadOnlyLevel")]
    [InlineData("Missing")]
    public void Members_of_other_kinds_read_only_or_missing_stay_untouched(string member)
    {
        // Both 5 and 9 differ from the initial 0.25, so a write to the double field Ratio would
        // show whichever end it came from.
        var (gauge, _, _) = Custom(member, t => (t.floatStart, t.floatEnd) = (5, 9));
        Run(1.2);
        Assert.Equal((0.25, "x"), (gauge.Ratio, gauge.Label));
    }

    [Fact]
    public void An_int_track_writes_only_whole_numbers_in_order()
    {
        var (gauge, _, _) = Custom("Count", t => (t.intStart, t.intEnd) = (0, 3));
        Run(1.2);
        // Distinct keeps first-seen order, so this proves that no whole number was skipped; the
        // next check uses the raw list to prove that the value never steps back.
        Assert.Equal([0, 1, 2, 3], gauge.Counts.Distinct());
        Assert.Equal(gauge.Counts.Order(), gauge.Counts);
    }

    [Fact]
    public void A_bool_track_turns_true_where_the_curve_reaches_one_half_and_loops_without_post_delay()
    {
        // The checks fall at 0.45, 0.55 and 1.05 seconds of a one-second pass. A post delay of 5
        // would keep the flag true at 1.05, so false there means that the second pass is running.
        var (gauge, player, scenario) = Custom("Lit", t => (t.postDelay, t.duration) = (5, 1), loop: true);
        Run(0.45);
        Assert.DoesNotContain(true, gauge.Flags);
        Run(0.1);
        Assert.True(gauge.Flags[^1]);
        Run(0.5);
        Assert.False(gauge.Flags[^1]); // the next pass has begun, not the post delay
        player.StopScenario(scenario);
    }

    [Fact]
    public void Float_and_colour_members_follow_the_track_and_private_fields_are_found()
    {
        var (gauge, _, _) = Custom("Tint", t => (t.colorStart, t.colorEnd) = (Color.Black, new Color(0, 1, 0)));
        Run(1.1);
        Assert.Equal(new Color(0, 1, 0), gauge.Tint);
        Assert.NotNull(TweenScenarioPlayer.GetMember(gauge, "_level"));
        Assert.Null(TweenScenarioPlayer.GetMember(gauge, ""));
    }

    [Fact]
    public void Writing_a_layout_element_member_asks_for_a_layout_pass()
    {
        var node = Live();
        node.AddComponent<RectTransform>();
        var element = node.AddComponent<LayoutElement>();
        // Read after the components are added, so that only the member write lies between the two
        // readings.
        var before = Node.TransformVersion;
        TweenScenarioPlayer.SetMemberValue(element, TweenScenarioPlayer.GetMember(element, "MinWidth"), 40f);
        Assert.Equal(40f, element.MinWidth);
        Assert.NotEqual(before, Node.TransformVersion);
    }

    /// <summary>
    /// The returned function takes elapsed time and duration, so x * 2 over 2 makes x the fraction
    /// done. Kinds 1, -1 and 27 give x back unchanged, while kind 4 gives 0.5 * 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f, 0.3f)]
    [InlineData(-1, 0.3f, 0.3f)]
    [InlineData(27, 0.3f, 0.3f)]
    [InlineData(26, 0.5f, 0.625f)]
    [InlineData(4, 0.5f, 0.25f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(18, 1f, 1f)]
    public void Easing_kinds_map_to_their_shapes(int kind, float x, float expected) =>
        Assert.Equal(expected, TweenUtil.GetEaseFunction((TweenFuncType)kind)(x * 2, 2), 4);
}
