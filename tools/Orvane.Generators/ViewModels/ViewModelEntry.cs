using System;
using System.Collections.Generic;
using System.Linq;

namespace Orvane.Generators.ViewModels;

/// <summary>One view-model class as the table lists it.</summary>
internal sealed class ViewModelEntry : IEquatable<ViewModelEntry>
{
    /// <summary>An expression of the class's run-time type.</summary>
    public string TypeExpression = "";

    /// <summary>The class's full metadata name, unique in the assembly.</summary>
    public string TypeKey = "";

    /// <summary>Where the class is declared, so entries keep the order of the declarations.</summary>
    public string Order = "";

    public List<string> Properties = new List<string>();
    public List<BindableMethod> Methods = new List<BindableMethod>();

    public bool Equals(ViewModelEntry? other) =>
        other is not null
        && TypeExpression == other.TypeExpression
        && TypeKey == other.TypeKey
        && Order == other.Order
        && Properties.SequenceEqual(other.Properties)
        && Methods.SequenceEqual(other.Methods);

    public override bool Equals(object? obj) => Equals(obj as ViewModelEntry);

    public override int GetHashCode() => TypeKey.GetHashCode();
}

/// <summary>One bindable method: its name and the type expressions of its parameters.</summary>
internal sealed class BindableMethod : IEquatable<BindableMethod>
{
    public string Name = "";
    public List<string> ArgTypes = new List<string>();

    public bool Equals(BindableMethod? other) =>
        other is not null && Name == other.Name && ArgTypes.SequenceEqual(other.ArgTypes);

    public override bool Equals(object? obj) => Equals(obj as BindableMethod);

    public override int GetHashCode() => Name.GetHashCode();
}
