namespace Orvane.Core;

/// <summary>Chooses this constructor when a type has several.</summary>
[AttributeUsage(AttributeTargets.Constructor)]
public sealed class FactoryAttribute : Attribute;

/// <summary>Lets the container build a fresh, uncached object for this parameter without a warning.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class FactoryAllowNew : Attribute;

/// <summary>Marks a field that the container fills on injection.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class InjectAttribute : Attribute;

/// <summary>Marks an injectable field that may stay as it is when nothing resolves it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectOptionalAttribute : InjectAttribute;
