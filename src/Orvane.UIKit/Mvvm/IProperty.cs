namespace Orvane.UIKit.Mvvm;

/// <summary>Marks a member object that a view can bind by name.</summary>
public interface IProperty;

/// <summary>An observable value seen without its type.</summary>
public interface IValueProperty : IProperty
{
    object? UntypedValue { get; }

    event Action? OnValueChanged;
}

/// <summary>Marks a view model: a plain object whose observable members templates bind by name.</summary>
public interface IViewModel;
