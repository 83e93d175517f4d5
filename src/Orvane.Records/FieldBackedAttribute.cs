namespace Orvane.Records;

/// <summary>Marks an interface whose properties the types implementing it keep in plain fields.</summary>
/// <remarks>
/// A partial type that lists such an interface gets each property it does not implement itself written as an explicit
/// forward to the field named like the property in snake case (`MoneyEarned` to `money_earned`; a name already in
/// snake case is its own field).
/// </remarks>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class FieldBackedAttribute : Attribute;
