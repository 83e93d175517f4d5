using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Scaling;

/// <summary>
/// The law the size-following components share: two sample points (a default size and value, a stepped size and
/// value) and the straight line through them, written as an elasticity.
/// </summary>
public static class ElasticityUtils
{
    /// <summary>The relative change of the size over the relative change of the value; 0 when a default is 0.</summary>
    public static float GetElasticity(float baseA, float baseB, float stepA, float stepB) =>
        baseA == 0 || baseB == 0 ? 0 : (stepA - baseA) / baseA / ((stepB - baseB) / baseB);

    public static float GetResultViaElasticity(float currentA, float defaultA, float defaultB, float elasticity) =>
        elasticity == 0 ? defaultB : defaultB * ((currentA - defaultA) / defaultA / elasticity + 1);
}

/// <summary>The base of components that adapt a value to the size of a rectangle; the elasticity is worked out once.</summary>
public abstract class ElasticityBase : Component
{
    [NotCopied]
    private float _elasticity;

    [NotCopied]
    private bool _elasticityCalculated;

    // A rectangle already at its size when the component starts sends no change, yet its size must count.
    protected override void OnStarted() => OnRectChanged();

    /// <summary>Samples that give no elasticity are a template fault, reported once; later calls answer 0.</summary>
    protected float GetElasticity(float defaultA, float defaultB, float steppedA, float steppedB)
    {
        if (_elasticityCalculated)
            return _elasticity;
        _elasticityCalculated = true;
        _elasticity = ElasticityUtils.GetElasticity(defaultA, defaultB, steppedA, steppedB);
        Error.Assert(_elasticity != 0, "Zero elasticity for " + Node.Name);
        return _elasticity;
    }
}

/// <summary>Scales a list of objects uniformly with the height of a rectangle.</summary>
public sealed class ScaleDepsPerHeight : ElasticityBase
{
    public RectTransform? _rect;
    public List<Node?> _scales = [];
    public float _defaultHeight;
    public float _defaultScale;
    public float _steppedHeight;
    public float _steppedScale;

    public float Elasticity => GetElasticity(_defaultHeight, _defaultScale, _steppedHeight, _steppedScale);

    protected override void OnRectChanged()
    {
        if (_rect is null)
            return;
        var scale = ElasticityUtils.GetResultViaElasticity(
            _rect.Rect.Height,
            _defaultHeight,
            _defaultScale,
            Elasticity
        );
        foreach (var node in _scales)
            if (node is { IsDestroyed: false })
                node.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
    }
}

/// <summary>Keeps the borders of sliced images a sensible thickness as a rectangle widens.</summary>
/// <remarks>The measured size is the rectangle's width, whatever the sample names say.</remarks>
public sealed class PPUDepsPerHeight : ElasticityBase
{
    public RectTransform? _rect;
    public List<Image?> _images = [];
    public float _defaultHeight;
    public float _defaultPPU;
    public float _steppedHeight;
    public float _steppedPPU;

    public float Elasticity => GetElasticity(_defaultHeight, _defaultPPU, _steppedHeight, _steppedPPU);

    protected override void OnRectChanged()
    {
        if (_rect is null)
            return;
        var ppu = ElasticityUtils.GetResultViaElasticity(_rect.Rect.Width, _defaultHeight, _defaultPPU, Elasticity);
        foreach (var image in _images)
            if (image is { IsDestroyed: false })
                image.PixelsPerUnitMultiplier = ppu;
    }
}
