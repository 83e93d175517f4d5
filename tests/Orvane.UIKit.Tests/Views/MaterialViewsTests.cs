/*
 * Tests views that swap a text's material from a bound bool or int, and a timer that sweeps a
 * float on a sprite's material. The constructor builds a panel root whose PanelHolder starts
 * without a view model. Under and Timer set up a view on a detached node, with its binding and
 * fields filled in, and parent it under the root last. Assigning _holder.ViewModel connects the
 * PanelScreen, whose property writes then reach the views. Materials are compared by reference, so
 * each one must stay a separate instance.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Texts;
using Orvane.UIKit.Views.Values;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Tests.Views;

public class MaterialViewsTests : UiTest
{
    private static readonly int Arc2 = Material.PropertyToId("_Arc2");
    private readonly Node _root;
    private readonly PanelHolder _holder;
    private readonly PanelScreen _screen = new();
    private readonly Material _plain = new("plain", MaterialShader.Text);
    private readonly Material _won = new("won", MaterialShader.Text);
    private readonly Material _lost = new("lost", MaterialShader.Text);

    public MaterialViewsTests()
    {
        _root = World.ActiveScene.Create("Panel");
        _root.AddComponent<Canvas>();
        _holder = _root.AddComponent<PanelHolder>();
    }

    private T TextView<T>(string target, Action<T> setup)
        where T : ValueViewBase<int>, new() => Under<T>(target, setup);

    /// <summary>
    /// Component does not declare BindingParameters, so the field is found by name through
    /// reflection. ValueViewBase&lt;int&gt; only lends that name to nameof, so T may show another
    /// type, as the bool view does. A T without such a public field makes GetField return null, and
    /// SetValue then throws.
    /// </summary>
    private T Under<T>(string target, Action<T> setup)
        where T : Component, new()
    {
        var node = new Node(typeof(T).Name);
        var text = node.AddComponent<Text>();
        text.FontMaterial = _plain;
        var view = node.AddComponent<T>();
        typeof(T)
            .GetField(nameof(ValueViewBase<int>.BindingParameters))!
            .SetValue(view, new BindingParameters { ModelHolderBase = _holder, Target = target });
        setup(view);
        // Parenting comes last so that the view joins the scene with its binding and materials
        // already in place.
        node.SetParent(_root);
        return view;
    }

    private static Material? MaterialOf(Component view) => view.Node.GetComponent<Text>()!.FontMaterial;

    [Fact]
    public void The_bool_view_shows_the_unmet_material_until_the_condition_holds()
    {
        var view = Under<TextMaterialByBoolView>("Flag", v =>
        {
            v._conditionMetMaterial = _won;
            v._conditionNotMetMaterial = _lost;
        });
        Assert.Same(_lost, MaterialOf(view)); // no view model: the condition reads false
        _holder.ViewModel = _screen;
        _screen.Flag.Value = true;
        Assert.Same(_won, MaterialOf(view));
        _screen.Flag.Value = false;
        Assert.Same(_lost, MaterialOf(view));
    }

    [Fact]
    public void The_number_view_takes_the_first_matching_entry_and_leaves_the_text_for_a_number_without_one()
    {
        // Value 2 is listed twice with different materials, so the check for _won fails if a later
        // entry wins.
        var view = TextView<IntToTextMaterialView>("Count", v =>
            v.intMaterialMap = [
                new() { Value = 0, Material = _lost },
                new() { Value = 2, Material = _won },
                new() { Value = 2, Material = _plain },
            ]
        );
        Assert.Same(_lost, MaterialOf(view)); // no view model check: the default 0 finds its entry
        _holder.ViewModel = _screen;
        _screen.Count.Value = 2;
        Assert.Same(_won, MaterialOf(view));
        _screen.Count.Value = 7;
        Assert.Same(_won, MaterialOf(view));
    }

    /// <summary>
    /// The limit is 3 throughout. For NoEqual, count 4 differs from 3 yet expects the default
    /// material, which tells a Less comparison from a real inequality.
    /// </summary>
    [Theory]
    [InlineData(CountEquality.Less, 2, true)]
    [InlineData(CountEquality.Less, 3, false)]
    [InlineData(CountEquality.Less, 4, false)]
    [InlineData(CountEquality.More, 4, true)]
    [InlineData(CountEquality.Equal, 3, true)]
    [InlineData(CountEquality.NoEqual, 2, true)] // not one of this view's comparisons: compares as Less
    [InlineData(CountEquality.NoEqual, 4, false)]
    public void The_count_view_picks_the_check_material_while_the_comparison_holds(
        CountEquality equality,
        int count,
        bool check
    )
    {
        var view = TextView<TexMatForCountView>("Count", v =>
        {
            v.equality = equality;
            v.equalityInt = 3;
            v.checkMaterial = _won;
            v.defaultMaterial = _lost;
        });
        _holder.ViewModel = _screen;
        _screen.Count.Value = count;
        Assert.Same(check ? _won : _lost, MaterialOf(view));
        Assert.Equal(count, view.value);
    }

    [Fact]
    public void The_count_view_ignores_values_without_a_view_model()
    {
        var view = TextView<TexMatForCountView>("Count", v =>
        {
            v.checkMaterial = _won;
            v.defaultMaterial = _lost;
        });
        _holder.ViewModel = _screen;
        _screen.Count.Value = 5;
        // Both the material and the value must survive from 5. A view that took the default 0 here
        // would fail the check on value.
        _holder.ViewModel = null;
        Assert.Same(_won, MaterialOf(view));
        Assert.Equal(5, view.value);
    }

    /// <summary>
    /// The shared material starts at 360, so a test can see whether the view wrote to it instead of
    /// to the sprite's own material.
    /// </summary>
    private (RadialFillTimerView View, SpriteRenderer Sprite, Material Shared) Timer()
    {
        var shared = new Material("sweep", MaterialShader.Sprite);
        shared.SetFloat(Arc2, 360);
        var node = new Node("timer");
        var sprite = new Node("ring", node).AddComponent<SpriteRenderer>();
        sprite.SharedMaterial = shared;
        var view = node.AddComponent<RadialFillTimerView>();
        view.BindingParameters = new BindingParameters { ModelHolderBase = _holder, Target = "Wait" };
        view.spriteRenderer = sprite;
        view.startFillAmount = 360;
        view.endFillAmount = 0;
        node.SetParent(_root);
        return (view, sprite, shared);
    }

    [Fact]
    public void The_radial_timer_sweeps_its_own_material_from_the_share_done_to_the_end_linearly()
    {
        var (_, sprite, shared) = Timer();
        _holder.ViewModel = _screen;
        Host.Step();
        Assert.Same(shared, sprite.DrawnMaterial); // the pair (0, 0) starts nothing

        // The first number is the share already done and the second the seconds left: 360 + (0 -
        // 360) * 0.25 starts the sweep at 270.
        _screen.Wait.Value = (0.25f, 4);
        Host.StepSeconds(2);
        Assert.NotSame(shared, sprite.DrawnMaterial);
        Assert.Equal(360, shared.GetFloat(Arc2));
        Assert.Equal(135, sprite.Material.GetFloat(Arc2), 0.5f); // 270 to 0 over 4 s, half way
        // This makes 4.5 s in all, past the 4 s duration, so the sweep must stop at exactly 0 and
        // not run below it.
        Host.StepSeconds(2.5);
        Assert.Equal(0, sprite.Material.GetFloat(Arc2));
    }

    /// <summary>
    /// No frame is stepped, so the start must be written as soon as the value arrives. A share of
    /// 1.5 counts as 1 and gives 0; -1 counts as 0 and gives 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 360f)]
    [InlineData(1.5f, 5f, 0f)]
    [InlineData(-1f, 5f, 360f)]
    public void The_radial_timer_starts_from_the_clamped_share(float progress, float duration, float start)
    {
        var (_, sprite, _) = Timer();
        _holder.ViewModel = _screen;
        _screen.Wait.Value = (progress, duration);
        Assert.Equal(start, sprite.Material.GetFloat(Arc2), 0.01f);
    }

    [Fact]
    public void The_radial_timer_does_nothing_without_a_view_model()
    {
        var (view, sprite, shared) = Timer();
        // Called directly, past the binding, with a pair that would start a sweep if a view model
        // were present.
        view.OnValueChanged((0.5f, 3));
        Host.Step();
        Assert.Same(shared, sprite.DrawnMaterial);
    }
}
