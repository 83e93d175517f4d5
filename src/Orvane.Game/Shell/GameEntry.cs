using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>Where the game starts in a world made by a host: it loads the shipped content and opens the first screen.</summary>
public static class GameEntry
{
    public const string FirstScreen = "common/showcase";
    public const string BodyFont = "inter";

    /// <summary>Starts the game; the task ends once the first screen is up.</summary>
    public static async Task StartAsync(World world, GameStart start)
    {
        if (!Directory.Exists(start.ContentRoot))
            throw new DirectoryNotFoundException($"the shipped content is missing: {start.ContentRoot}");
        world.Assets.LoadDirectory(start.ContentRoot);
        Text.DefaultFont = world.Assets.Font(BodyFont)
            ?? throw new InvalidDataException($"the font {BodyFont} is missing");
        await Frames.Next();
        var screen = world.Assets.Instantiate(FirstScreen);
        screen.SetScene(world.ActiveScene);
    }
}
