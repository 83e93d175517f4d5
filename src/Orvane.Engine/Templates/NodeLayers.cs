namespace Orvane.Engine;

/// <summary>Named node layers (0..31), for hit tests and cameras that look at some layers only.</summary>
public static class NodeLayers
{
    private static readonly string[] Names = new string[32];

    static NodeLayers() => Reset();

    public const int Default = 0;
    public const int UI = 5;

    public static string NameOf(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The layer's number, or -1 if no layer has this name.</summary>
    public static int IndexOf(string name) => Array.IndexOf(Names, name);

    public static void Define(int layer, string name) => Names[layer] = name;

    internal static void Reset()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[UI] = "UI";
    }
}
