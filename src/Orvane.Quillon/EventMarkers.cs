namespace Orvane.Quillon;

/// <summary>Marks an event class that the pipeline sends.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class QuillonSendAttribute : Attribute;

/// <summary>Marks an event class after which the pipeline is flushed at once.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class QuillonExpediteAttribute : Attribute;

/// <summary>Names the integer type an enumeration field is written as.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeEnumAsAttribute(Type? backingType) : Attribute
{
    /// <summary>The integer type the text codec writes the field's value as.</summary>
    public Type? BackingType { get; } = backingType;
}
