using Orvane.Engine;
using Orvane.UIKit.Views.Visibility;

namespace Orvane.UIKit.Views.Images;

/// <summary>Shows the sprite a table gives for the bound key; an empty or unknown key keeps the current one.</summary>
public sealed class ImageView : ImageViewBase<string>
{
    public List<KeyToSprite> Sprites = [];

    [NotCopied]
    private Dictionary<string, Sprite?> _map = [];

    protected override void OnCreated()
    {
        _map = [];
        foreach (var row in Sprites)
            _map[row.Key] = row.Sprite;
        base.OnCreated();
    }

    public override void OnValueChanged(string value)
    {
        if (!string.IsNullOrEmpty(value) && _map.TryGetValue(value, out var sprite))
            SetSprite(sprite);
    }

    /// <summary>A key and its sprite.</summary>
    public sealed class KeyToSprite
    {
        public string Key = "";
        public Sprite? Sprite;
    }
}

/// <summary>Shows the sprite a table gives for the bound number; an unknown number keeps the current one.</summary>
public sealed class ImageNumView : ImageViewBase<int>
{
    public List<KeyToSprite> Sprites = [];

    [NotCopied]
    private Dictionary<int, Sprite?> _map = [];

    protected override void OnCreated()
    {
        _map = [];
        foreach (var row in Sprites)
            _map[row.Num] = row.Sprite;
        base.OnCreated();
    }

    public override void OnValueChanged(int value)
    {
        if (_map.TryGetValue(value, out var sprite))
            SetSprite(sprite);
    }

    /// <summary>A number and its sprite.</summary>
    public sealed class KeyToSprite
    {
        public int Num;
        public Sprite? Sprite;
    }
}

/// <summary>Shows the bound sprite; a missing one clears the image, or shows the fallback when asked to.</summary>
public sealed class SpriteView : ImageViewBase<Sprite>
{
    public bool NullAsFallback;
    public Sprite? Fallback;

    public override void OnValueChanged(Sprite value) => SetSprite(value is null && NullAsFallback ? Fallback : value);
}

/// <summary>Shows the sprite named by the bound path ("atlas/sprite"); an empty path keeps the current one.</summary>
public sealed class SpiteRefView : ImageViewBase<string>
{
    public override void OnValueChanged(string value)
    {
        if (!string.IsNullOrEmpty(value))
            SetSprite(World?.Assets.Sprite(value));
    }
}

/// <summary>Shows one of two sprites by the bound flag.</summary>
public sealed class SpriteByBoolView : ImageViewBase<bool>
{
    public Sprite? TrueSprite;
    public Sprite? FalseSprite;

    public override void OnValueChanged(bool value) => SetSprite(value ? TrueSprite : FalseSprite);
}

/// <summary>Gives each of several images its met or not-met sprite by the bound flag.</summary>
public sealed class MultiImageByBoolConditionView : ValueViewBase<bool>
{
    public List<ImageView> _imageViews = [];

    public override void OnValueChanged(bool value)
    {
        foreach (var row in _imageViews)
            if (row.Image is null)
                EngineLog.Error("ImageView.Image is null: " + Node.Name);
            else
                row.Image.Sprite = value ? row.ConditionMetSprite : row.ConditionNotMetSprite;
    }

    /// <summary>An image and its two sprites.</summary>
    public sealed class ImageView
    {
        public Image? Image;
        public Sprite? ConditionNotMetSprite;
        public Sprite? ConditionMetSprite;
    }
}

/// <summary>Shows the check sprite while the bound count passes the comparison, else the default; only with a view model.</summary>
public sealed class ImageForCountView : ImageViewBase<int>
{
    public CountEquality equality;
    public int equalityInt;
    public Sprite? checkSprite;
    public Sprite? defaultSprite;

    [NotCopied]
    public int value;

    // Only More, Equal and Less are this view's: anything else compares as Less.
    public bool IsEquality() =>
        Comparisons.Holds(equality == CountEquality.NoEqual ? CountEquality.Less : equality, value, equalityInt);

    public override void OnValueChanged(int count)
    {
        if (!HasViewModel)
            return;
        value = count;
        SetSprite(IsEquality() ? checkSprite : defaultSprite);
    }
}
