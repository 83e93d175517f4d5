using Orvane.Engine;

namespace Orvane.UIKit.Views.Images;

/// <summary>The base of the views that change their node's image: it finds the image before the first value arrives.</summary>
[Requires(typeof(Image))]
public abstract class ImageViewBase<T> : ValueViewBase<T>
{
    [NotCopied]
    protected Image? _image;

    protected override void OnCreated()
    {
        _image = Node.GetComponent<Image>();
        base.OnCreated();
    }

    protected void SetSprite(Sprite? sprite)
    {
        if (_image is not null)
            _image.Sprite = sprite;
    }
}
