using Orvane.Engine;

namespace Orvane.Game.Board.Animation;

/// <summary>Starts the effect's particles each time the effect is shown, also when it comes back from the pool.</summary>
public sealed class M2EffectBurst : Component
{
    protected override void OnEnabled()
    {
        foreach (var emitter in Node.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.Play();
    }
}
