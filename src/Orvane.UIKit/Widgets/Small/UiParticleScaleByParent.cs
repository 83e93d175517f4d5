/*
 * Scales a particle node uniformly so that it follows a rectangle's size. OnCreated records the
 * starting scale, and Resize multiplies it by the rectangle's size relative to the default size.
 * Resize runs on enabling, and OnUpdate calls it again when a tagged rectangle turns up or the
 * length of the cached size changes. Without a parent, an emitter or a sizing mode, nothing is
 * resized.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Small;

/// <summary>Marks the rectangle that the UI particle effects below it follow in size.</summary>
public sealed class UiParticleScaleByParentTag : Component;

/// <summary>
/// Keeps a particle effect inside the UI at the size of the rectangle around it: the nearest tagged ancestor, or
/// else its parent. A tag that appears in the first few frames is still found.
/// </summary>
[Requires(typeof(ParticleEmitter))]
public sealed class UiParticleScaleByParent : Component
{
    public const int TagSearchAttempts = 10;

    public enum SizeCalculationTypeEnum
    {
        None = 0,
        ByWidth = 1,
        ByHeight = 2,
        ByWidthAndHeight = 3,
    }

    public float _defaultWidth = 256;
    public float _defaultHeight = 256;
    public SizeCalculationTypeEnum _sizeCalculationType = SizeCalculationTypeEnum.ByWidthAndHeight;

    [NotCopied]
    private ParticleEmitter? _particleExt;

    [NotCopied]
    private float _scaleDefault = 1;

    [NotCopied]
    private RectTransform? _cachedTargetRectTransform;

    [NotCopied]
    private float _cachedTargetMagnitude;

    /// <summary>
    /// Goes down only in updates where Ready holds and no tag has been found; at 0 OnUpdate stops
    /// searching.
    /// </summary>
    [NotCopied]
    private int _tagSearchAttempts = TagSearchAttempts;

    [NotCopied]
    private bool _tagFound;

    private bool Ready =>
        Node.Parent is not null && _particleExt is not null && _sizeCalculationType != SizeCalculationTypeEnum.None;

    protected override void OnCreated()
    {
        _particleExt = Node.GetComponent<ParticleEmitter>();
        // Read before the first resize, so that repeated resizes start from this scale and do not
        // compound.
        _scaleDefault = Node.LocalScale.X;
    }

    protected override void OnEnabled() => Resize();

    protected override void OnUpdate()
    {
        if (!Ready)
            return;
        if (!_tagFound && _tagSearchAttempts > 0)
        {
            _tagSearchAttempts--;
            if (FindTagged() is { } tagged)
            {
                // Replaces a parent rectangle that Resize may have cached earlier, which its ??=
                // would otherwise keep.
                _cachedTargetRectTransform = tagged;
                Resize();
            }
        }
        if (
            _cachedTargetRectTransform is null
            || _cachedTargetRectTransform.SizeDelta.Length() != _cachedTargetMagnitude
        )
            Resize();
    }

    private RectTransform? FindTagged()
    {
        var tag = Node.Parent?.GetComponentInParent<UiParticleScaleByParentTag>(includeInactive: true);
        if (tag is null)
            return null;
        _tagFound = true;
        return tag.Node.GetComponent<RectTransform>();
    }

    private void Resize()
    {
        if (!Ready)
            return;
        _cachedTargetRectTransform ??= FindTagged() ?? Node.Parent!.GetComponent<RectTransform>();
        if (_cachedTargetRectTransform is not { } rect)
            return;
        var size = rect.SizeDelta;
        // With a starting scale of 1 and both defaults at 256, a 512 by 256 rectangle gives 2 by
        // width, 1 by height and (2 + 1) * 0.5 = 1.5 by both.
        var scale = _sizeCalculationType switch
        {
            SizeCalculationTypeEnum.ByWidth => _scaleDefault * size.X / _defaultWidth,
            SizeCalculationTypeEnum.ByHeight => _scaleDefault * size.Y / _defaultHeight,
            _ => _scaleDefault * (size.X / _defaultWidth + size.Y / _defaultHeight) * 0.5f,
        };
        Node.LocalScale = new Vector3(scale, scale, scale);
        _cachedTargetMagnitude = size.Length();
    }
}
