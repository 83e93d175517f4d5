namespace Orvane.Engine;

/// <summary>The named sorting layers, back to front; canvases and sprites sort by layer, then by order within it.</summary>
public static class SortingLayers
{
    private static readonly List<string> Names =
    [
        "Default",
        "M2Game",
        "UI Default",
        "M2Drag",
        "UI Foreground",
        "UI Foreground VFX",
        "UI Tutorial",
        "UI Settings",
        "UI Loading",
        "UI System",
    ];

    public static IReadOnlyList<string> All => Names;

    /// <summary>The layer's place back to front, or -1 if no layer has this name.</summary>
    public static int IndexOf(string name) => Names.IndexOf(name);

    public static int Require(string name) =>
        IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"Unknown sorting layer '{name}'.");
}
