/*
 * Drives PropertyBinding directly, without templates. The constructor puts a ShopHolder on Root
 * and the owning component on its child View, and Start makes a binding between them that records
 * the values it announces. The tests then swap the holder's model or change its properties and
 * compare the whole recorded sequence, so a missing or extra notification fails as surely as a
 * wrong value. No host steps are needed, because changes arrive within the assignment.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Bindings;

public class PropertyBindingTests : UiTest
{
    private readonly ShopHolder _holder;
    private readonly Component _owner;

    public PropertyBindingTests()
    {
        // Also returns Root and not the new child, so the owner's path is Root/View, as the error
        // messages below expect.
        var node = World.ActiveScene.Create("Root").Also(n => new Node("View", n));
        _holder = node.AddComponent<ShopHolder>();
        _owner = node.Find("View")!.AddComponent<Probe>();
    }

    private PropertyBinding<T> Start<T>(string target, List<T> seen)
    {
        var parameters = new BindingParameters(false, typeof(T)) { ModelHolderBase = _holder, Target = target };
        var binding = new PropertyBinding<T>(parameters, BindingSource.Of(_owner));
        // Subscribed before Start, because Start itself announces the first value.
        binding.OnValueChanged += seen.Add;
        binding.Start(_owner);
        return binding;
    }

    [Fact]
    public void Follows_the_holder_through_no_model_a_model_a_change_and_back_to_none()
    {
        var seen = new List<int>();
        using var binding = Start("Coins", seen);
        Assert.Equal([0], seen); // no view model yet: the default, once

        var screen = new ShopScreen();
        screen.Coins.Value = 7;
        _holder.ViewModel = screen;
        screen.Coins.Value = 9;
        screen.Coins.ForceChange(); // forced notifications reach the view too
        _holder.ViewModel = null;
        screen.Coins.Value = 11; // no longer followed

        // In order: the default at the start, 7 with the model, 9 from the change, 9 again from
        // ForceChange, and 0 when the model goes. The later 11 adds nothing.
        Assert.Equal([0, 7, 9, 9, 0], seen);
    }

    [Fact]
    public void A_replaced_model_is_never_heard_again()
    {
        var seen = new List<int>();
        using var binding = Start("Coins", seen);
        var first = new ShopScreen();
        var second = new ShopScreen();
        _holder.ViewModel = first;
        _holder.ViewModel = second;
        first.Coins.Value = 3;
        second.Coins.Value = 4;
        // One 0 comes from the start and one from each model, so a new model announces its value
        // even if it equals the last. The 3 set on the replaced model is missing.
        Assert.Equal([0, 0, 0, 4], seen);
        Assert.Equal(4, binding.Value);
    }

    [Fact]
    public void Private_members_bind_through_the_generated_table()
    {
        var seen = new List<long>();
        var screen = new ShopScreen();
        screen.SetSecret(42);
        _holder.ViewModel = screen;
        // The model is in place before the start, so 42 comes first, with no default ahead of it.
        using var binding = Start("Secret", seen);
        Assert.Equal([42L], seen);
    }

    /// <summary>
    /// Wrong case, a leading space and a dotted path: none is adjusted, and the path is not
    /// followed into the featured row.
    /// </summary>
    [Theory]
    [InlineData("coins")]
    [InlineData(" Coins")]
    [InlineData("Featured.Name")]
    public void Names_are_exact_or_the_start_fails_with_the_owner(string target)
    {
        _holder.ViewModel = new ShopScreen();
        var error = Assert.Throws<NullReferenceException>(() => Start(target, new List<int>()));
        Assert.Equal(
            $"ViewModel ShopScreen does not contain property {target}; OwnerType: {typeof(Probe).FullName}; OwnerPath: \"Root/View\"",
            error.Message
        );
    }

    [Fact]
    public void Missing_holder_or_target_fail_before_the_model_is_looked_at()
    {
        // The holder has no model in this test. That alone lets a binding start with the default,
        // so both errors come from the incomplete parameters.
        var noHolder = new PropertyBinding<int>(new BindingParameters { Target = "Coins" }, BindingSource.Of(_owner));
        var error = Assert.Throws<NullReferenceException>(() => noHolder.Start(_owner));
        Assert.StartsWith("PropertyBinding`1 -> ModelHolderBase == null; OwnerType:", error.Message);
        noHolder.Dispose(); // never started: nothing to undo

        var noTarget = new PropertyBinding<int>(
            new BindingParameters { ModelHolderBase = _holder },
            BindingSource.Of(_owner)
        );
        error = Assert.Throws<NullReferenceException>(() => noTarget.Start(_owner));
        Assert.StartsWith("Binding target is null Root/View;", error.Message);
    }

    [Fact]
    public void A_collection_bound_as_a_value_is_an_invalid_cast()
    {
        _holder.ViewModel = new ShopScreen();
        // The name is found, so this is not the error for an unknown property; Rows is a list
        // where a single-value property is needed.
        Assert.Throws<InvalidCastException>(() => Start("Rows", new List<int>()));
    }

    [Fact]
    public void Values_convert_to_the_view_kind_or_fall_back_to_the_default()
    {
        var screen = new ShopScreen();
        _holder.ViewModel = screen;
        screen.Coins.Value = 5;
        Assert.Equal(5f, Value<float>("Coins"));
        Assert.Equal(5.ToString(), Value<string>("Coins"));
        Assert.True(Value<bool>("Coins"));
        Assert.Equal(default, Value<DayOfWeek>("Coins")); // nothing converts to an enumeration
        screen.Fill.Value = 2.5f;
        // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Cutting off the
        // fraction would give 3 for the second.
        Assert.Equal(2, Value<int>("Fill"));
        screen.Fill.Value = 3.5f;
        Assert.Equal(4, Value<int>("Fill"));
        screen.Title.Value = "many";
        // Text that is no number, and below a long too large for an int, give 0 instead of
        // throwing.
        Assert.Equal(0, Value<int>("Title"));
        screen.SetSecret(long.MaxValue);
        Assert.Equal(0, Value<int>("Secret"));
        // Asked for as object, the value is handed over as the same reference, not turned into
        // something else.
        Assert.Same(screen.Title.Value, Value<object>("Title"));
    }

    private T Value<T>(string target)
    {
        // A new binding for each read picks up the model's current value; the value is read before
        // the using disposes the binding.
        using var binding = Start(target, new List<T>());
        return binding.Value;
    }

    [Fact]
    public void Dispose_is_harmless_twice()
    {
        var seen = new List<int>();
        var binding = Start("Coins", seen);
        var screen = new ShopScreen();
        binding.Dispose();
        binding.Dispose();
        _holder.ViewModel = screen;
        screen.Coins.Value = 1;
        Assert.Equal([0], seen);
        // IsBindStarted stays true after Dispose, so it can't tell whether a binding is still
        // live; the cleared Owner can.
        Assert.True(binding.IsBindStarted);
        Assert.Null(binding.Owner);
    }

    /// <summary>
    /// Serves only as an owner whose type name and node path show up in the error messages.
    /// </summary>
    private sealed class Probe : Component;
}

internal static class NodeTestExtensions
{
    /// <summary>
    /// Runs the action on the node and returns that same node, so a child can be added within one
    /// expression.
    /// </summary>
    public static Node Also(this Node node, Action<Node> action)
    {
        action(node);
        return node;
    }
}
