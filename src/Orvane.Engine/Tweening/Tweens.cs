using System.Numerics;

namespace Orvane.Engine;

/// <summary>Runs the world's tweens once a frame; tweens made here start on the next update.</summary>
public sealed class Tweens
{
    private readonly WorldTime _time;
    private readonly List<Tween> _running = [];

    internal Tweens(WorldTime time) => _time = time;

    public int Count => _running.Count;

    public ValueTween<float> Float(float from, float to, float duration, Action<float> setter) =>
        Play(new ValueTween<float>(from, to, duration, static (a, b, t) => a + (b - a) * t, setter));

    public ValueTween<Color> Colour(Color from, Color to, float duration, Action<Color> setter) =>
        Play(new ValueTween<Color>(from, to, duration, Color.Lerp, setter));

    public ValueTween<Vector2> Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Play(new ValueTween<Vector2>(from, to, duration, Vector2.Lerp, setter));

    public ValueTween<Vector3> Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Play(new ValueTween<Vector3>(from, to, duration, Vector3.Lerp, setter));

    /// <summary>Moves one float property of a material; give it a renderer's own copy so only that one changes.</summary>
    public ValueTween<float> MaterialFloat(Material material, int propertyId, float from, float to, float duration)
    {
        // Asked here rather than on the first step, so a property the shader lacks fails where the tween is made.
        _ = material.GetFloat(propertyId);
        return Float(from, to, duration, value => material.SetFloat(propertyId, value));
    }

    /// <summary>A tween that only waits, then completes.</summary>
    public CallbackTween Delay(float seconds, Action? then = null)
    {
        var tween = Play(new CallbackTween(null, seconds));
        if (then is not null)
            tween.OnComplete(then);
        return tween;
    }

    public Sequence Sequence() => Play(new Sequence());

    /// <summary>Starts a tween made elsewhere (for example a step that is not in a sequence).</summary>
    public T Play<T>(T tween)
        where T : Tween
    {
        if (tween.IsOwned)
            throw new InvalidOperationException("A sequence step is run by its sequence.");
        tween.IsOwned = true;
        _running.Add(tween);
        return tween;
    }

    public void KillAll()
    {
        foreach (var t in _running)
            t.Kill();
        _running.Clear();
    }

    /// <summary>Forces every running tween to its end, callbacks included.</summary>
    public void CompleteAll()
    {
        foreach (var t in _running.ToArray())
            t.Complete();
    }

    internal void Update()
    {
        var count = _running.Count;
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (i < count)
                t.Advance(_time.DeltaTime, _time.UnscaledDeltaTime);
            if (t.IsAlive)
                _running[kept++] = t;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
