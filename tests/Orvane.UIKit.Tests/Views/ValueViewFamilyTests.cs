/*
 * Tests views that combine two bound flags, compare a number with a target, or turn a number into
 * a stage label or a bar's edge. The constructor builds a panel root whose holder has no view
 * model until a test assigns one. Scene tests set the bindings before parenting a node, then write
 * PanelScreen properties and read the nodes. The condition tests call the static Holds and need no
 * scene objects.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Values;

namespace Orvane.UIKit.Tests.Views;

public class ValueViewFamilyTests : UiTest
{
    private readonly Node _root;
    private readonly PanelHolder _holder;
    private readonly PanelScreen _screen = new();

    public ValueViewFamilyTests()
    {
        _root = World.ActiveScene.Create("Panel");
        _root.AddComponent<Canvas>();
        _holder = _root.AddComponent<PanelHolder>();
    }

    private BindingParameters To(string target) => new() { ModelHolderBase = _holder, Target = target };

    /// <summary>
    /// The constraint makes both binding fields reachable without reflection. The first flag is
    /// bound to Flag and the second to Other, and the node is parented only once both are set.
    /// </summary>
    private T Pair<T>(Action<T> setup)
        where T : ValuesViewBase<bool, bool>, new()
    {
        var node = new Node(typeof(T).Name);
        var view = node.AddComponent<T>();
        view.bindingParameters1 = To("Flag");
        view.bindingParameters2 = To("Other");
        setup(view);
        node.SetParent(_root);
        return view;
    }

    /// <summary>
    /// Covers all four flag pairs. The two mixed rows are the ones that tell the views apart: one
    /// flag hides the and view but shows the or view.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    public void And_and_or_views_combine_two_flags(bool first, bool second, bool and, bool or)
    {
        var andView = Pair<VisibilityAndView>(_ => { });
        var orView = Pair<VisibilityOrView>(_ => { });
        _holder.ViewModel = _screen;
        _screen.Flag.Value = first;
        _screen.Other.Value = second;
        Assert.Equal((and, or), (andView.Node.ActiveSelf, orView.Node.ActiveSelf));
    }

    /// <summary>
    /// Rows give the target before the value, while Holds takes the value first. The pair 3 and 3
    /// tests the boundary: LessOrEqual accepts it and MoreThen does not.
    /// </summary>
    [Theory]
    [InlineData(IntConditionVisibilityView2.Condition.NotEqual, 3, 4, true)]
    [InlineData(IntConditionVisibilityView2.Condition.NotEqual, 3, 3, false)]
    [InlineData(IntConditionVisibilityView2.Condition.LessOrEqual, 3, 3, true)]
    [InlineData(IntConditionVisibilityView2.Condition.MoreThen, 3, 3, false)]
    public void The_second_condition_view_knows_not_equal(
        IntConditionVisibilityView2.Condition condition,
        int target,
        int value,
        bool shown
    ) => Assert.Equal(shown, IntConditionVisibilityView2.Holds(condition, value, target));

    [Fact]
    public void An_undefined_condition_is_refused()
    {
        // The cast makes a value the enum does not define. Holds must throw for it, not answer
        // false.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            IntConditionVisibilityView2.Holds((IntConditionVisibilityView2.Condition)9, 1, 1)
        );
    }

    [Fact]
    public void The_stage_view_counts_from_one_and_the_fill_view_moves_its_right_edge()
    {
        _holder.ViewModel = _screen;
        var stageNode = new Node("stage");
        stageNode.AddComponent<RectTransform>();
        var text = stageNode.AddComponent<Text>();
        var stage = stageNode.AddComponent<StageNumberView>();
        stage.BindingParameters = To("Count");
        stage.numberText = text;
        stageNode.SetParent(_root);
        var fillNode = new Node("fill");
        var rect = fillNode.AddComponent<RectTransform>();
        fillNode.AddComponent<FloatProgressBarFillView>().BindingParameters = To("Amount");
        fillNode.SetParent(_root);

        // The bound count is zero-based, so 9 is shown as "10". The amount goes unchanged into the
        // X of the right anchor.
        _screen.Count.Value = 9;
        _screen.Amount.Value = 0.3f;
        Assert.Equal("10", text.Value);
        Assert.Equal(0.3f, rect.AnchorMax.X);
    }
}
