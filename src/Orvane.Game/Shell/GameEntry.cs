using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>Where the game starts in a world made by a host: it loads the shipped content and opens the first screen.</summary>
public static class GameEntry
{
    /// <summary>Starts the game; the task ends once the first screen is up.</summary>
    public static async Task StartAsync(World world, GameStart start)
    {
        var content = ShippedContent.Load(start.ContentRoot);
        await Frames.Next();
        OpenShowcase(world, content);
    }

    private static void OpenShowcase(World world, ShippedContent content)
    {
        var root = world.ActiveScene.Create("showcase");
        root.AddComponent<Canvas>();
        var panel = new Node("panel", root);
        var image = panel.AddComponent<Image>();
        image.Sprite = content.Sprite("common/panel");
        image.Type = ImageType.Sliced;
        image.Rect.SizeDelta = new Vector2(900, 600);
        image.Rect.AnchoredPosition = new Vector2(0, 300);
    }
}
