using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>One target node of a scenario and the tracks that act on it.</summary>
public sealed class ScenarioItem
{
    /// <summary>Position in the scenario's items, given on its first play.</summary>
    [NotCopied]
    public int Index = -1;

    public string name = "Item";
    public Node? target;
    public List<ScenarioTrack?> tracks = [];

    /// <summary>Designers' sound link; the player does not read it.</summary>
    public Component? audio;

    /// <summary>A copy for the designers' tools, named "Item", with the same target and copies of the tracks.</summary>
    public ScenarioItem Copy() => new() { target = target, tracks = [.. tracks.Select(t => t?.Copy())] };
}
