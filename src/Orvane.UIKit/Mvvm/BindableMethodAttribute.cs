namespace Orvane.UIKit.Mvvm;

/// <summary>Marks a view-model method that method and command bindings may call by name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BindableMethodAttribute : Attribute;
