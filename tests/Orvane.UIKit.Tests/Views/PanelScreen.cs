/*
 * Supplies the shared pieces of the view tests: a view model whose properties are bound by name,
 * the holder that carries it, and a component that logs template events. A test names a property
 * as a binding's target and then writes it to drive the view. Calls and Events keep their entries
 * in call order.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Views;

/// <summary>A view model with one property of each kind the views show.</summary>
public sealed class PanelScreen : IViewModel
{
    public Property<bool> Flag { get; } = new();
    public Property<bool> Other { get; } = new();
    public Property<int> Count { get; } = new();
    public Property<int> Max { get; } = new();
    public Property<int> Min { get; } = new();
    public Property<float> Amount { get; } = new();
    public Property<string> Name { get; } = new();
    public Property<uint> Big { get; } = new();
    public Property<Color> Tint { get; } = new();
    public Property<Vector2> Size { get; } = new();
    public Property<DateTime> When { get; } = new();
    /// <summary>
    /// The radial timer reads this as the share done and then the seconds left.
    /// </summary>
    public Property<(float, float)> Wait { get; } = new();

    public List<string> Calls { get; } = [];

    /// <summary>
    /// A bool is written as True or False, so an entry reads "toggled True".
    /// </summary>
    [BindableMethod]
    public void Toggled(bool on) => Calls.Add($"toggled {on}");

    [BindableMethod]
    public void Typed(string text) => Calls.Add($"typed {text}");

    [BindableMethod]
    public void Slid(float value) => Calls.Add($"slid {value}");

    [BindableMethod]
    public void Switched() => Calls.Add("switched");

    [BindableMethod]
    public void Lived(Orvane.UIKit.Callbacks.LifecycleCallback.Events e) => Calls.Add(e.ToString());
}

/// <summary>The holder of a panel.</summary>
public sealed class PanelHolder : ModelHolder<PanelScreen>;

/// <summary>Records the template events a view runs.</summary>
public sealed class Recorder : Component
{
    public List<string> Events { get; } = [];

    public void Yes() => Events.Add("yes");

    public void No() => Events.Add("no");
}
