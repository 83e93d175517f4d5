namespace Orvane.Engine;

/// <summary>What a material draws: the renderer that reads it and the named properties it understands, with defaults.</summary>
public sealed class MaterialShader
{
    private readonly MaterialProperty[] _properties;

    private MaterialShader(string name, params MaterialProperty[] properties)
    {
        Name = name;
        _properties = properties;
    }

    /// <summary>A world sprite: drawn whole, or only over the clockwise sweep from twelve o'clock that its two arc
    /// cuts leave, <c>_Arc1</c> degrees cut from the start and <c>_Arc2</c> degrees cut from the end.</summary>
    public static MaterialShader Sprite { get; } =
        new("sprite", MaterialProperty.Float("_Arc1", 0), MaterialProperty.Float("_Arc2", 0));

    /// <summary>Glyphs with a face colour (multiplied with the text's own), an outline and a soft drop shadow;
    /// widths and offsets are shares of the text's size, so one material serves every size.</summary>
    public static MaterialShader Text { get; } =
        new(
            "text",
            MaterialProperty.Colour("_FaceColor", Color.White),
            MaterialProperty.Colour("_OutlineColor", Color.Clear),
            MaterialProperty.Float("_OutlineWidth", 0),
            MaterialProperty.Colour("_ShadowColor", Color.Clear),
            MaterialProperty.Float("_ShadowOffsetX", 0),
            MaterialProperty.Float("_ShadowOffsetY", 0),
            MaterialProperty.Float("_ShadowSoftness", 0)
        );

    public static IReadOnlyList<MaterialShader> All { get; } = [Sprite, Text];

    public string Name { get; }

    public IReadOnlyList<MaterialProperty> Properties => _properties;

    public static MaterialShader? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>The index of a property among <see cref="Properties"/>, or -1.</summary>
    public int IndexOf(int propertyId)
    {
        for (var i = 0; i < _properties.Length; i++)
            if (_properties[i].Id == propertyId)
                return i;
        return -1;
    }

    public override string ToString() => Name;
}

/// <summary>The kind of value a material property holds.</summary>
public enum MaterialPropertyKind
{
    Float,
    Colour,
}

/// <summary>One named property of a shader and the value a material starts with.</summary>
public sealed record MaterialProperty(string Name, MaterialPropertyKind Kind, float DefaultFloat, Color DefaultColour)
{
    public int Id { get; } = Material.PropertyToId(Name);

    public static MaterialProperty Float(string name, float value) =>
        new(name, MaterialPropertyKind.Float, value, Color.Clear);

    public static MaterialProperty Colour(string name, Color value) => new(name, MaterialPropertyKind.Colour, 0, value);
}
