/*
 * Turns a bound path into an instance under the view's node. OnValueChanged cancels the load under
 * way, gives back the old instance and starts Load with a fresh token source; Load keeps asking
 * for the asset until it gets one or is cancelled. Clear stops all of this, both for an empty path
 * and on Release. An instance held in _go goes back to Assets through GiveBack.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Prefabs;

/// <summary>Shows under its node the template whose path is bound, with a spinner while it loads; a failed load is tried again.</summary>
public sealed class PrefabLoaderView : ValueViewBase<string>, IInjectionTarget
{
    public Node? _spinner;
    public bool _asFirstSibling;
    /// <summary>
    /// The pause between tries in milliseconds, so 5000 waits five seconds.
    /// </summary>
    public int _delayBeforeNextRequest = 5000;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private string _prefab = "";

    [NotCopied]
    private Node? _go;

    [NotCopied]
    private CancellationTokenSource? _tokenSource;

    public Node? Instance => _go;

    public override void OnValueChanged(string value)
    {
        value ??= "";
        if (value == _prefab)
            return;
        if (value.Length == 0)
        {
            Clear();
            return;
        }
        // Set before Load starts, because Load reads the path from this field on each try.
        _prefab = value;
        _tokenSource?.Cancel();
        _tokenSource?.Dispose();
        _spinner?.SetActive(true);
        GiveBack();
        _tokenSource = new CancellationTokenSource();
        Load(_tokenSource).Forget();
    }

    /// <summary>Stops loading and gives the instance back.</summary>
    public void Clear()
    {
        _prefab = "";
        _tokenSource?.Cancel();
        _tokenSource?.Dispose();
        _tokenSource = null;
        _spinner?.SetActive(false);
        GiveBack();
    }

    protected override void Release()
    {
        Clear();
        base.Release();
    }

    private async Task Load(CancellationTokenSource source)
    {
        var prms = new Assets.Params(Activate: true, Parent: Node, WorldPositionStays: false);
        // Taken before the first await: reading Token from a disposed source throws, while a token
        // already held can still report the cancellation.
        var token = source.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                var (cancelled, instance) = await Assets.RequestAsync(_prefab, prms, source).SuppressCancellation();
                // An instance that arrives after cancellation goes straight back, so it cannot
                // replace what a newer value shows.
                if (cancelled || token.IsCancellationRequested)
                {
                    if (instance is not null)
                        Assets.Release(instance);
                    return;
                }
                if (instance is not null)
                {
                    GiveBack();
                    _go = instance;
                    _factory?.InjectRecursive(instance);
                    if (_asFirstSibling)
                        instance.SetAsFirstSibling();
                    _spinner?.SetActive(false);
                    return;
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Retried after the pause below, as a download that is not there yet may come.
            }
            // Reached after an exception and after a null result alike; once cancelled, the loop
            // condition ends the retries.
            await Frames.DelayMilliseconds(_delayBeforeNextRequest, token).SuppressCancellation();
        }
    }

    private void GiveBack()
    {
        // A node already destroyed is not released, only forgotten.
        if (_go is { IsDestroyed: false } go)
            Assets.Release(go);
        _go = null;
    }
}
