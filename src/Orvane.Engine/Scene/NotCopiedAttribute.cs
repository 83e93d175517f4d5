namespace Orvane.Engine;

/// <summary>
/// Marks a component field (a cache, a run-time handle) that cloning leaves at the copy's constructor value. On a
/// type, it marks every field of that type: run-time wiring such as a list of listeners, which belongs to the
/// object that made it and is never carried over to a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class NotCopiedAttribute : Attribute;
