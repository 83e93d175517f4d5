using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit;

/// <summary>A progress bar: its sliced fill stretches from the left edge to the share <see cref="Value"/> of the track.</summary>
public sealed class UIProgressBar : Component
{
    private float _value;

    /// <summary>The fill, stretched between its offsets; only its right anchor moves.</summary>
    public RectTransform? Fill;

    /// <summary>The shown share, 0..1; values outside are held to the ends.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0, 1);
            Apply();
        }
    }

    protected override void OnCreated() => Apply();

    private void Apply()
    {
        if (Fill is not { IsDestroyed: false } fill)
            return;
        fill.Node.SetActive(_value > 0);
        fill.SetAnchors(Vector2.Zero, new Vector2(_value, 1));
    }
}
