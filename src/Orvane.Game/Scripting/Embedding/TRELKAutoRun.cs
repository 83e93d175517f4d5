using Orvane.Engine;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>Starts a scene runner's function when the scene object starts, with nobody waiting for its end.</summary>
public sealed class TRELKAutoRun : Component
{
    public TRELKEmbraceGame? _trelkEmbrace;

    protected override void OnStarted() => _trelkEmbrace?.TRELKRun(null);
}
