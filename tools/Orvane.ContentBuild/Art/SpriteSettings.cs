namespace Orvane.ContentBuild.Art;

/// <summary>
/// What a folder's sprites.yaml says of one sprite: its nine-slice border and pivot, in SVG units, and the page set it
/// is packed on when it is not its folder's (a nine-slice stretched to fill a screen beside icons drawn small).
/// </summary>
public sealed record SpriteSettings(
    Border Border,
    float PivotX = 0.5f,
    float PivotY = 0.5f,
    int Line = 0,
    string? Page = null
)
{
    public static readonly SpriteSettings Default = new(Border.None);
}

/// <summary>A nine-slice border: how far in from each edge the stretchable middle starts.</summary>
public readonly record struct Border(float Left, float Bottom, float Right, float Top)
{
    public static readonly Border None = new(0, 0, 0, 0);

    public bool IsNone => this == None;

    public Border Scaled(float factor) => new(Left * factor, Bottom * factor, Right * factor, Top * factor);
}
