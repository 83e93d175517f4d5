using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Bindings;

/// <summary>A view's setting that names a holder and one member of whatever view model that holder holds.</summary>
/// <remarks>A template writes it as a mapping (<c>{ holder: "path:Class", target: Name }</c>) or as the member name
/// alone, which binds the nearest holder at or above the view.</remarks>
public class BindingParameters : ITemplateScalar
{
    public ViewModelHolderBase? ModelHolderBase;
    public string Target = "";
    public bool ToCollection;

    public BindingParameters()
        : this(false, null) { }

    public BindingParameters(bool toCollection, Type? type)
    {
        ToCollection = toCollection;
        _ = type;
    }

    /// <summary>The holder as templates name it.</summary>
    public ViewModelHolderBase? Holder
    {
        get => ModelHolderBase;
        set => ModelHolderBase = value;
    }

    void ITemplateScalar.ReadScalar(string text) => Target = text;

    /// <summary>True when the holder is there, not destroyed, and holds a view model.</summary>
    public bool HasViewModel => ModelHolderBase is { IsDestroyed: false, ViewModel: not null };
}
