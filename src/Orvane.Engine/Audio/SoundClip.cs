namespace Orvane.Engine;

/// <summary>A sound by name (its file relative to the content folder, without extension) and its length in seconds.</summary>
public sealed class SoundClip(string name, float length) : IAsset
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public override string ToString() => Name;
}
