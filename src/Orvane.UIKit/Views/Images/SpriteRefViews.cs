using Orvane.Content;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Images;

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

    [NotCopied]
    private SpriteRef? _ref;

    /// <summary>The path of the sprite the view shows, or is loading; empty for none.</summary>
    public string Path => _asset;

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
            Show((_ref = SpriteRefs.Request(_asset))?.Sprite ?? _fallback);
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
        var (cancelled, loaded) = await Assets
            .RequestAsync<SpriteRef>(path, SpriteRefs.Params, cts)
            .SuppressCancellation();
        if (cancelled || IsDestroyed || request != _request)
        {
            SpriteRefs.Release(ref loaded);
            return;
        }
        _ref = loaded;
        Show(loaded?.Sprite ?? _fallback);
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
        SpriteRefs.Release(ref _ref);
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

    [NotCopied]
    private SpriteRef? _ref;

    public override void OnValueChanged(string value)
    {
        ReleaseAsset();
        _asset = value ?? "";
        var sprite = _asset.Length == 0 ? _fallback : (_ref = SpriteRefs.Request(_asset))?.Sprite ?? _fallback;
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
        ReleaseAsset();
        base.Release();
    }

    private void ReleaseAsset()
    {
        SpriteRefs.Release(ref _ref);
        if (_asset.Length > 0)
            Assets.Dispose(_asset);
    }
}

/// <summary>How the sprite views take a sprite reference from the pool and give it back when they move on.</summary>
internal static class SpriteRefs
{
    public static readonly Assets.Params Params = new(Activate: true, Parent: null, CanBeNull: true);

    public static SpriteRef? Request(string path) => Assets.Request<SpriteRef>(path, Params);

    public static void Release(ref SpriteRef? held)
    {
        if (held is null)
            return;
        Assets.Release(held);
        held = null;
    }
}
