namespace Orvane.Core;

/// <summary>A service container for tools that run outside the game.</summary>
public static class EditorContext
{
    public static IFactory? Factory { get; private set; }

    public static void Init(IFactory factory) => Factory = factory;

    public static void Reset() => Factory = null;
}
