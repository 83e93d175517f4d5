namespace Orvane.Engine;

/// <summary>A marker that scene objects may carry; it has no data and no behaviour.</summary>
public sealed class LockSort : Component;
