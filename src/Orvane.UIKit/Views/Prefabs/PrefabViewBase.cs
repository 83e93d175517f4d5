using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Lists;

namespace Orvane.UIKit.Views.Prefabs;

/// <summary>
/// Shows under its node an instance of the template a bound value names, and replaces it when the value names
/// another. Instances come from the asset pool and go back to it.
/// </summary>
public abstract class PrefabViewBase<T> : ValueViewBase<T>
{
    public bool UsePooling;
    public bool AddDefaultFeedback;
    public bool Async;
    public bool CheckCancellationToken = true;

    [NotCopied]
    protected string _Asset = "";

    [NotCopied]
    protected Node? _Go;

    [NotCopied]
    private CancellationTokenSource? _RequestTokenSource;

    public event Action<Node>? PrefabLoadedEvent;

    /// <summary>The instance shown, if any.</summary>
    public Node? Instance => _Go;

    /// <summary>The template path for a value; empty shows nothing.</summary>
    protected abstract string? ToPrefab(T val);

    // The same path again keeps the load under way: cancelling it would leave the view showing nothing.
    public override void OnValueChanged(T rawValue)
    {
        if ((ToPrefab(rawValue) ?? "") == _Asset)
            return;
        _RequestTokenSource?.Cancel();
        _RequestTokenSource = new CancellationTokenSource();
        HandlePrefabChange(rawValue, _RequestTokenSource.Token).Forget();
    }

    protected override void Release()
    {
        base.Release();
        ReleaseExisting();
    }

    public void ReleaseExisting()
    {
        var go = _Go;
        _Go = null;
        if (go is null || go.IsDestroyed)
            return;
        if (UsePooling)
            Assets.Release(go);
        else
            Assets.Destroy(go);
    }

    /// <summary>Shows the template of the value; true when the view now shows what the value names.</summary>
    public async Task<bool> HandlePrefabChange(T rawValue, CancellationToken requestToken)
    {
        var path = ToPrefab(rawValue) ?? "";
        if (path == _Asset)
            return true;
        _Asset = path;
        if (path.Length == 0)
        {
            ReleaseExisting();
            return false;
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(requestToken, Node.DestroyToken);
        var prms = new Assets.Params(Activate: true, Parent: Node, WorldPositionStays: false);
        if (!Async)
        {
            ReleaseExisting();
            _Go = Assets.Request<Node>(path, prms);
        }
        else
        {
            var loaded = await Assets.RequestAsync(path, prms, linked);
            // A superseded load is dropped before it can take the place of what is shown.
            if (CheckCancellationToken && linked.IsCancellationRequested)
            {
                await Frames.Next();
                if (loaded is { IsDestroyed: false })
                    Assets.Destroy(loaded);
                return false;
            }
            ReleaseExisting();
            _Go = loaded;
        }
        if (_Go is null)
            return false;
        if (AddDefaultFeedback)
            VirtualListView.AddDefaultFeedback?.Invoke(_Go);
        PrefabLoadedEvent?.Invoke(_Go);
        return true;
    }
}
