namespace Orvane.UIKit.Animators;

/// <summary>A set of animation parameters played together, as a template describes an appearance or a reaction.</summary>
public sealed class AnimationSettings
{
    public string _vfx = "";
    public List<AnimationParam> _items = [];

    public string Vfx => _vfx;

    public IReadOnlyList<AnimationParam> Items => _items;

    /// <summary>The longest of its items; looping items count 0.</summary>
    public float TotalDuration()
    {
        var total = 0f;
        foreach (var item in _items)
            total = MathF.Max(total, item.TotalDuration());
        return total;
    }

    public bool IsLoop() => _items.Exists(item => item.Loop);
}
