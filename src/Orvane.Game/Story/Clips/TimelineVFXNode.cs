using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>
/// Spawns a particle effect below the location root when entered. An effect removed on exit is stepped by the clip's
/// own frames, so a jump or a change of speed keeps it in step; any other runs on by itself to its end.
/// </summary>
public sealed class TimelineVFXNode : TimelineNode
{
    public Vector3 _position;

    /// <summary>The effect's template (written as "@path").</summary>
    public Node? _originVFX;

    public bool _destroyOnExit;

    [NotCopied]
    private Node? _vfx;

    [NotCopied]
    private float _lastNodeFrame;

    public override bool IgnoreIfSkip => true;

    public Node? Vfx => _vfx;

    protected override void OnEnterAction()
    {
        if (_originVFX is null)
            return;
        var vfx = _originVFX.Clone(Target);
        vfx.LocalPosition = _position;
        var autoDestroy = vfx.GetComponent<TimelineVFXNodeAutoDestroy>()
            ?? vfx.AddComponent<TimelineVFXNodeAutoDestroy>();
        autoDestroy.Init(TemplateSpeed(), !_destroyOnExit);
        _vfx = vfx;
        _lastNodeFrame = 0;
    }

    protected override void OnTickAction(float nodeFrame)
    {
        if (!_destroyOnExit || _vfx is not { IsDestroyed: false } vfx)
            return;
        vfx.GetComponent<TimelineVFXNodeAutoDestroy>()?.Step(ToSec(nodeFrame - _lastNodeFrame) * TemplateSpeed());
        _lastNodeFrame = nodeFrame;
    }

    protected override void OnExitAction()
    {
        if (_destroyOnExit)
            Remove();
        _vfx = null;
    }

    protected override void OnResetAction()
    {
        Remove();
        _vfx = null;
    }

    private void Remove()
    {
        if (_vfx is not { IsDestroyed: false } vfx)
            return;
        foreach (var emitter in vfx.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.Clear();
        vfx.Destroy();
    }

    private float TemplateSpeed() => _originVFX?.GetComponent<ParticleEmitter>()?.SimulationSpeed ?? 1f;
}

/// <summary>
/// Runs a spawned story effect by hand: its emitters never advance by themselves. While enabled it steps them by the
/// frame's time and removes the effect once its emission has run its duration; disabled, the clip steps it.
/// </summary>
public sealed class TimelineVFXNodeAutoDestroy : Component
{
    [NotCopied]
    private ParticleEmitter? _particleSystem;

    [NotCopied]
    private float _simulationSpeed = 1f;

    [NotCopied]
    private (ParticleEmitter Emitter, float Speed)[] _emitters = [];

    public ParticleEmitter? ParticleSystem => _particleSystem;

    /// <summary>Takes the effect's emitters over from their own clock and starts them.</summary>
    public void Init(float simulationSpeed, bool enableAutoDestroy)
    {
        Enabled = enableAutoDestroy;
        _simulationSpeed = simulationSpeed;
        _particleSystem = Node.GetComponent<ParticleEmitter>();
        _emitters =
        [
            .. Node.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Select(e => (e, e.SimulationSpeed)),
        ];
        foreach (var (emitter, _) in _emitters)
        {
            emitter.SimulationSpeed = 0;
            if (emitter.PlayOnStart)
                emitter.Play();
            emitter.PlayOnStart = false;
        }
    }

    /// <summary>Advances the effect by seconds at the root's pace; an emitter below keeps its speed relative to the root.</summary>
    public void Step(float seconds)
    {
        foreach (var (emitter, speed) in _emitters)
        {
            if (emitter.IsDestroyed)
                continue;
            emitter.SimulationSpeed = 1;
            emitter.Advance(seconds * Relative(speed));
            emitter.SimulationSpeed = 0;
        }
    }

    protected override void OnUpdate()
    {
        if (World is not { } world)
            return;
        Step(world.Time.DeltaTime * _simulationSpeed);
        if (_particleSystem is null || (!_particleSystem.Loop && _particleSystem.Time >= _particleSystem.Duration))
        {
            foreach (var (emitter, _) in _emitters)
                if (!emitter.IsDestroyed)
                    emitter.Clear();
            Node.Destroy();
        }
    }

    private float Relative(float speed)
    {
        var root = _emitters.Length > 0 && _emitters[0].Emitter == _particleSystem ? _emitters[0].Speed : 1f;
        return root > 0 ? speed / root : speed;
    }
}
