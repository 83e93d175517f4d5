using Orvane.Content;
using Orvane.Engine;

namespace Orvane.UIKit.Views;

/// <summary>
/// Shows on its image the sprite whose path the view model names, with a fallback for an empty path or a missing
/// sprite; the sprite it stops showing is let go in the pool. Loaded asynchronously, the latest path always wins.
/// </summary>
[Requires(typeof(Image))]
public sealed class SpriteRefImageView : ValueViewBase<string>
{
    public Sprite? _fallback;
    public bool _hideImageIfEmpty;
    public bool _useAsyncRequest;

    [NotCopied]
    private Image? _renderer;

    [NotCopied]
    private string _asset = "";

    [NotCopied]
    private int _request;

    public override void OnValueChanged(string value)
    {
        ReleaseAsset();
        _asset = value ?? "";
        var request = ++_request;
        if (_asset.Length == 0)
            Show(_fallback);
        else if (_useAsyncRequest)
            LoadAsync(_asset, request).Forget();
        else
            Show(World?.Assets.Sprite(_asset) ?? _fallback);
    }

    protected override void OnCreated()
    {
        _renderer = Node.GetComponent<Image>();
        base.OnCreated();
    }

    protected override void Release()
    {
        ReleaseAsset();
        base.Release();
    }

    // An older load that ends after a newer one was asked for would put back a picture the model has left.
    private async Task LoadAsync(string path, int request)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var prms = new Assets.Params(Activate: true, Parent: null, CanBeNull: true);
        var (cancelled, sprite) = await Assets.RequestAsync<Sprite>(path, prms, cts).SuppressCancellation();
        if (cancelled || IsDestroyed || request != _request)
            return;
        Show(sprite ?? _fallback);
    }

    private void Show(Sprite? sprite)
    {
        if (_renderer is null)
            return;
        _renderer.Sprite = sprite;
        if (_hideImageIfEmpty)
            _renderer.Node.SetActive(sprite is not null);
    }

    private void ReleaseAsset()
    {
        if (_asset.Length > 0)
            Assets.Dispose(_asset);
    }
}

/// <summary>Shows on its world sprite the sprite whose path the view model names, with a fallback; always at once.</summary>
[Requires(typeof(SpriteRenderer))]
public sealed class SpriteRefRendererView : ValueViewBase<string>
{
    public Sprite? _fallback;
    public bool _hideImageIfEmpty;

    [NotCopied]
    private SpriteRenderer? _renderer;

    [NotCopied]
    private string _asset = "";

    public override void OnValueChanged(string value)
    {
        if (_asset.Length > 0)
            Assets.Dispose(_asset);
        _asset = value ?? "";
        var sprite = _asset.Length == 0 ? _fallback : World?.Assets.Sprite(_asset) ?? _fallback;
        if (_renderer is null)
            return;
        _renderer.Sprite = sprite;
        if (_hideImageIfEmpty)
            _renderer.Node.SetActive(sprite is not null);
    }

    protected override void OnCreated()
    {
        _renderer = Node.GetComponent<SpriteRenderer>();
        base.OnCreated();
    }

    protected override void Release()
    {
        if (_asset.Length > 0)
            Assets.Dispose(_asset);
        base.Release();
    }
}
