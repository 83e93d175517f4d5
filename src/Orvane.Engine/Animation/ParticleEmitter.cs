using System.Numerics;

namespace Orvane.Engine;

/// <summary>A seeded sprite particle emitter: particles move, grow or shrink and fade over their life, in the node's space.</summary>
/// <remarks>The same seed gives the same particles. Under a canvas, sizes and speeds are canvas units.</remarks>
public sealed class ParticleEmitter : Component, ISortedRenderable
{
    [NotCopied]
    private Particle[] _particles = [];

    [NotCopied]
    private int _count;

    [NotCopied]
    private float _emitDebt;

    [NotCopied]
    private GameRandom _random = new(0);

    [NotCopied]
    private bool _emitting;

    private string _sortingLayer = "Default";

    public Sprite? Sprite;
    public int Seed = 1;
    public bool PlayOnStart = true;

    /// <summary>Seconds of emission per pass.</summary>
    public float Duration = 1f;

    public bool Loop = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 10f;

    /// <summary>Particles emitted at once when a pass starts.</summary>
    public int Burst;

    public float Lifetime = 1f;
    public float Speed = 2f;
    public float SpeedJitter;

    /// <summary>Mean direction of travel in degrees (90 is up) and the spread around it.</summary>
    public float Direction = 90f;

    public float Spread = 360f;
    public Vector2 Gravity;
    public float StartSize = 0.3f;
    public float EndSize;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public int MaxParticles = 200;
    public float SimulationSpeed = 1f;
    public bool UnscaledTime;
    public int SortingOrder { get; set; }

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            SortingLayers.Require(value);
            _sortingLayer = value;
        }
    }

    public int SortingLayerIndex => Math.Max(0, SortingLayers.IndexOf(_sortingLayer));

    /// <summary>Seconds into the current pass.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _count;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public void Play()
    {
        _random = new GameRandom(Seed);
        if (_particles.Length != MaxParticles)
            _particles = new Particle[MaxParticles];
        Time = 0;
        _emitDebt = 0;
        _emitting = true;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void StopEmitting() => _emitting = false;

    public void Clear() => _count = 0;

    /// <summary>Runs this emitter and every emitter below it by a time step, for effects stepped by hand.</summary>
    public void AdvanceWithChildren(float deltaTime)
    {
        foreach (var emitter in Node.GetComponentsInChildren<ParticleEmitter>())
            emitter.Advance(deltaTime);
    }

    /// <summary>Runs the simulation by a time step.</summary>
    public void Advance(float deltaTime)
    {
        var dt = deltaTime * SimulationSpeed;
        Move(dt);
        if (!_emitting)
            return;
        Time += dt;
        _emitDebt += Rate * dt;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        if (Time < Duration)
            return;
        if (Loop)
        {
            Time -= Duration;
            Emit(Burst);
        }
        else
            _emitting = false;
    }

    public void Draw(DrawList list, float alpha)
    {
        var sprite = Sprite ?? Sprite.White;
        var m = Node.WorldMatrix;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var half = (StartSize + (EndSize - StartSize) * t) / 2;
            var c = Color.Lerp(StartColor, EndColor, t);
            list.AddQuad(
                sprite.Page,
                sprite.Source,
                Point(p.Position + new Vector2(-half, -half), m),
                Point(p.Position + new Vector2(-half, half), m),
                Point(p.Position + new Vector2(half, half), m),
                Point(p.Position + new Vector2(half, -half), m),
                c.WithAlpha(c.A * alpha)
            );
        }
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnUpdate()
    {
        if (World is { } world && IsAlive)
            Advance(UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime);
    }

    private void Emit(int n)
    {
        for (var i = 0; i < n && _count < _particles.Length; i++)
        {
            var angle = (Direction + (_random.Value() - 0.5f) * Spread) * MathF.PI / 180f;
            var speed = Speed + (_random.Value() * 2 - 1) * SpeedJitter;
            _particles[_count++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = Math.Max(1e-3f, Lifetime),
            };
        }
    }

    private void Move(float dt)
    {
        for (var i = 0; i < _count; )
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private static Vector2 Point(Vector2 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(w.X, w.Y);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }
}
