namespace Orvane.Engine;

/// <summary>Marks a component field (a cache, a run-time handle) that cloning leaves at the copy's constructor value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
