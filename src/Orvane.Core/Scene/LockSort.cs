using Orvane.Engine;

namespace Orvane.Core;

/// <summary>A marker that scene objects may carry; it has no data and no behaviour.</summary>
public sealed class LockSort : Component;
