namespace Orvane.UIKit.Mvvm;

/// <summary>
/// Names the holder component that templates bind this view model through; the build writes it, in the view
/// model's namespace, as a sealed <see cref="ModelHolder{T}"/> of this type with nothing of its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, AllowMultiple = true, Inherited = false)]
public sealed class HeldByAttribute(string holder) : Attribute
{
    public string Holder { get; } = holder;
}
