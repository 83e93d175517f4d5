/*
 * Value 1 only stores a path; value 2 turning true starts a spawn that waits out the delay, has
 * VfxManager place the effect under _parent or, without one, under _pivot, then sets its lifetime
 * and position. One cancellation source spans each enabled period, and its token travels with
 * every spawn started in it. A spawn that outlasts its period drops its effect, even if the view
 * has been enabled again since.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Effects;
using Orvane.UIKit.Views;

namespace Orvane.Game.UIComponents;

/// <summary>
/// Fires a one-shot effect when the view model says so: value 1 names the effect, and each time value 2 turns true
/// the effect is spawned at the pivot, after an optional delay, to live for a set time. Disabling cancels what waits.
/// </summary>
public sealed class VfxTriggerView : ValuesViewBase<string, bool>, IInjectionTarget
{
    public Node? _pivot;
    public Node? _parent;
    public Vector3 _localPosition;
    public float _spawnDelay;
    public float _lifeTime;

    [InjectOptional, NotCopied]
    private VfxManager? _vfxManager = null;

    [NotCopied]
    private CancellationTokenSource? _viewCts;

    [NotCopied]
    private string _vfxPath = "";

    [NotCopied]
    private bool _isInjected;

    public bool HasCancellationTokenSource
    {
        get => _viewCts is not null;
        set
        {
            // Setting the same value again does nothing, so OnCreated followed by OnEnabled keeps
            // one source, and OnDisabled followed by OnDestroyed disposes it once.
            if (value == HasCancellationTokenSource)
                return;
            if (value)
            {
                _viewCts = new CancellationTokenSource();
                return;
            }
            _viewCts!.Cancel();
            _viewCts.Dispose();
            _viewCts = null;
        }
    }

    public void FinishInjection() => _isInjected = _vfxManager is not null;

    protected override void OnCreated()
    {
        _pivot ??= Node;
        HasCancellationTokenSource = true;
        base.OnCreated();
    }

    protected override void OnEnabled() => HasCancellationTokenSource = true;

    protected override void OnDisabled() => HasCancellationTokenSource = false;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        HasCancellationTokenSource = false;
    }

    protected override void OnValue1Changed(string value) => _vfxPath = value ?? "";

    protected override void OnValue2Changed(bool value)
    {
        if (HasViewModel && _viewCts is { } cts && value && _vfxPath.Length > 0)
            Spawn(_vfxPath, cts.Token).Forget();
    }

    private async Task Spawn(string path, CancellationToken token)
    {
        try
        {
            if (_spawnDelay > 0)
                await Frames.Delay(_spawnDelay, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!_isInjected || _viewCts is null || _pivot is null)
            return;
        var vfx = await _vfxManager!.Spawn(path, _parent ?? _pivot);
        if (vfx is null || vfx.Node.IsDestroyed)
            return;
        // Loading may end after a disable, and _viewCts may by then hold a newer source, so the
        // check uses the token this spawn started with.
        if (token.IsCancellationRequested)
        {
            VFX.Remove(vfx);
            return;
        }
        vfx.ttl = _lifeTime;
        // The manager left the effect at its parent's origin; this moves it to the pivot in world
        // space, then the offset shifts it in the parent's local space.
        vfx.Node.Position = _pivot.Position;
        vfx.Node.LocalPosition += _localPosition;
    }
}
