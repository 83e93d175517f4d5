namespace Orvane.UIKit.Bindings;

/// <summary>A method binding without arguments that an input component executes.</summary>
public sealed class CommandBinding(BindingParameters parameters) : MethodBinding<Action>(parameters)
{
    public void Execute() => Action?.Invoke();
}

/// <summary>A method binding with one argument that an input component executes with the input's value.</summary>
public sealed class CommandBinding<T>(BindingParameters parameters) : MethodBinding<Action<T>>(parameters)
{
    public void Execute(T value) => Action?.Invoke(value);
}
