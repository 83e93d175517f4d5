namespace Orvane.UIKit.Bindings;

/// <summary>Describes the component that owns a binding, for the binding's messages.</summary>
public sealed class BindingSource
{
    public string TypeName = "";
    public string Path = "";

    public static BindingSource Of(Orvane.Engine.Component owner) =>
        new() { TypeName = owner.GetType().Name, Path = owner.Node.Path };
}
