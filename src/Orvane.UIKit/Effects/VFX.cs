using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Effects;

/// <summary>
/// A short-lived effect from the asset pool: a time to live, an optional emission time, a tag, and a finished test
/// over its timeline, particles or animator. Live effects are ticked together and go back to the pool when done.
/// </summary>
public sealed class VFX : EntityRoot, IReusable
{
    private const string _ext = ".prefab";

    /// <summary>Every live effect; each knows its own place here.</summary>
    public static readonly List<VFX> VFXs = [];

    public int tag_id;
    public bool manual;
    public float emit_ttl = -1;
    public Animator? Animator;
    public ParticleEmitter? PSystem;
    public TimelinePlayer? PlayableDir;

    [NotCopied]
    private float _ttl = -1;

    [NotCopied]
    private float _duration = -1;

    [NotCopied]
    private bool _dead;

    [NotCopied]
    private int _index = -1;

    /// <summary>A dead effect is finished and given back at the next tick.</summary>
    public bool dead
    {
        get => _dead;
        set => _dead = value;
    }

    public int ListIndex => _index;

    /// <summary>Time left in seconds, -1 for none; setting it also sets the duration.</summary>
    public float ttl
    {
        get => _ttl;
        set
        {
            _ttl = value;
            _duration = value;
        }
    }

    public Vector3 pos
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    public static VFX Create(string name) => AddVFX(Entity.Reuse<VFX>(name));

    public static async Task<VFX> CreateAsync(string name, Assets.Params? prms = null) =>
        AddVFX(await Entity.ReuseAsync<VFX>(name.Replace(_ext, ""), prms));

    /// <summary>An effect that only removal ends.</summary>
    public static VFX CreateManual(string name)
    {
        var vfx = Create(name);
        vfx.manual = true;
        vfx._dead = false;
        vfx.ttl = -1;
        vfx.Enabled = true;
        return vfx;
    }

    public static VFX AddVFX(VFX vfx)
    {
        vfx._index = VFXs.Count;
        VFXs.Add(vfx);
        return vfx;
    }

    public static void Remove(VFX? vfx)
    {
        if (vfx is null || vfx.IsDestroyed)
            return;
        Entity.Release(vfx);
    }

    public void RemoveThis() => Remove(this);

    public static void RemoveAll()
    {
        for (var i = VFXs.Count - 1; i >= 0; i--)
            if (i < VFXs.Count)
                Remove(VFXs[i]);
        VFXs.Clear();
    }

    /// <summary>Effects of the tag end at the next <see cref="TickAll"/>, not at once.</summary>
    public static void RemoveByTag(int tag)
    {
        foreach (var vfx in VFXs)
            if (vfx.tag_id == tag)
                vfx.ttl = 0;
    }

    public static VFX? Find(string name) => VFXs.Find(v => v.Node.Name == name);

    public static VFX? FindAnyByTag(int tag) => VFXs.Find(v => v.tag_id == tag);

    /// <summary>Ticks every live effect, last first, and gives back those that are done.</summary>
    public static void TickAll(float dt)
    {
        for (var i = VFXs.Count - 1; i >= 0; i--)
        {
            if (i >= VFXs.Count)
                continue;
            var vfx = VFXs[i];
            vfx.Tick(dt);
            if (vfx.IsDone())
                Remove(vfx);
        }
    }

    /// <summary>Every reuse starts from a clean state, whatever the effect is made of.</summary>
    public void OnReuse()
    {
        Node.RestoreLocalSettingsToDefault();
        Animator ??= Node.GetComponentInChildren<Animator>(includeInactive: true);
        PSystem ??= LongestEmitter();
        PlayableDir ??= Node.GetComponentInChildren<TimelinePlayer>(includeInactive: true);
        tag_id = 0;
        manual = false;
        emit_ttl = -1;
        _dead = false;
        ttl = -1;
    }

    public override void OnRelease()
    {
        _dead = true;
        PSystem?.Clear();
        PSystem = null;
        Animator?.Rebind();
        Animator = null;
        PlayableDir = null;
        LeaveList();
        Node.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (!_dead)
            OnRelease();
    }

    public void Tick(float dt)
    {
        if (_ttl != -1)
        {
            _ttl -= dt;
            if (_ttl < 0)
                ttl = 0;
        }
        if (emit_ttl != -1)
        {
            emit_ttl -= dt;
            if (emit_ttl < 0)
            {
                PSystem?.StopEmitting();
                emit_ttl = 0;
            }
        }
    }

    public bool IsDone()
    {
        if (_dead)
            return true;
        if (_ttl != -1)
            return _ttl == 0;
        if (manual)
            return false;
        if (PlayableDir is { } timeline)
            return !timeline.IsPlaying;
        if (PSystem is { } particles)
            return !particles.Loop && particles.Time >= particles.Duration;
        if (Animator is { } animator)
            return animator.NormalizedTime >= 1;
        Log.Warn("Invalid vfx: " + Node.Name + "?");
        return true;
    }

    public float GetProgress()
    {
        if (_dead)
            return 1;
        if (manual)
            return 0;
        if (_ttl != -1)
            return _duration == 0 ? 1 : 1 - _ttl / _duration;
        if (Animator is { } animator)
            return animator.NormalizedTime;
        if (PSystem is { } particles)
            return particles.Duration == 0 ? 1 : particles.Time / particles.Duration;
        if (PlayableDir is { } timeline)
            return timeline.Duration - timeline.Time;
        return 0;
    }

    public bool IsPotentiallyLooping() =>
        Node.Parent is null && tag_id == 0 && PSystem is { Loop: true } && !manual && _ttl == -1;

    private ParticleEmitter? LongestEmitter()
    {
        ParticleEmitter? longest = null;
        foreach (var emitter in Node.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            if (longest is null || emitter.Duration > longest.Duration)
                longest = emitter;
        return longest;
    }

    private void LeaveList()
    {
        if (_index < 0)
            return;
        if (VFXs.Count > 1 && _index < VFXs.Count)
        {
            var last = VFXs[^1];
            VFXs[_index] = last;
            last._index = _index;
            VFXs.RemoveAt(VFXs.Count - 1);
        }
        else
            VFXs.Clear();
        _index = -1;
    }
}
