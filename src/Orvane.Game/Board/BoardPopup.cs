using Orvane.Engine;

namespace Orvane.Game.Board;

/// <summary>
/// The board's popups: each is a template over a dimmed backdrop on the foreground layer, one of a kind at a time,
/// closed by its close button, a tap on the backdrop or the back button.
/// </summary>
public static class BoardPopup
{
    public const string SortingLayer = "UI Foreground";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, int[]> BackFrames = new();

    /// <summary>True while some board popup is open.</summary>
    public static bool AnyOpen(World world) => IsOpen<BoardPopupHolder>(world);

    /// <summary>
    /// Claims this frame's back press; false when a popup or the board already took it, so one press closes one thing.
    /// </summary>
    public static bool TakeBack(World world)
    {
        var frame = BackFrames.GetValue(world, _ => [-1]);
        if (frame[0] == world.Time.Frame)
            return false;
        frame[0] = world.Time.Frame;
        return true;
    }

    public static bool IsOpen<T>(World world)
        where T : BoardPopupHolder =>
        world.ActiveScene.Roots.Any(r => r is { IsDestroyed: false } && r.GetComponent<T>() is { IsClosing: false });

    /// <summary>Instantiates the popup's template as a root of the active scene.</summary>
    public static T Open<T>(World world, string template)
        where T : BoardPopupHolder
    {
        var prototype = world.Assets.Template(template)
            ?? throw new InvalidOperationException("Missing template " + template);
        var node = prototype.Instantiate(null);
        node.SetScene(world.ActiveScene);
        if (node.GetComponent<Canvas>() is { } canvas)
            canvas.SortingLayer = SortingLayer;
        return node.GetComponent<T>() ?? throw new InvalidOperationException($"{template} has no {typeof(T).Name}");
    }
}
