namespace Orvane.Game.Activities;

/// <summary>Marks a live event's <see cref="ILiveEvent"/>; the build lists every one so that start-up scans no classes.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LiveEventAttribute : Attribute;
