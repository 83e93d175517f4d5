/*
 * Times two ways of drawing the same number of sprites in a real window and prints one row per
 * sprite count. Run opens the window, has WriteTile put a tile image in a temporary folder, then
 * passes the loaded texture to BareRaylibLoop and the folder and file name to DrawListLoop. The
 * window must be open before the texture is loaded, because Raylib needs its graphics context for
 * that.
 */
using Orvane.Engine.Desktop;
using Raylib_cs;

namespace Tirra.Bench.Rendering;

/// <summary>Opens a real window and prints, side by side, a bare Raylib loop and the game's draw path drawing as many sprites.</summary>
public static class WindowComparison
{
    /// <summary>
    /// The frames argument must be above zero, since both loops divide their elapsed time by it.
    /// </summary>
    public static int Run(int frames = 300)
    {
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        // With vertical sync or a frame cap on, EndDrawing would wait, and both columns would show
        // the wait instead of the cost of drawing.
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        var folder = Directory.CreateTempSubdirectory("tirra-bench-");
        try
        {
            var page = WriteTile(folder.FullName);
            var texture = Raylib.LoadTexture(Path.Combine(folder.FullName, page));
            Console.WriteLine($"{"sprites", 8} {"bare raylib ms", 15} {"draw list ms", 13} {"ratio", 6}");
            foreach (var sprites in new[] { 200, 1000, 4000 })
            {
                var bare = BareRaylibLoop.MeasureFrame(texture, sprites, frames);
                var ours = DrawListLoop.MeasureFrame(folder.FullName, page, sprites, frames);
                // The ratio is the draw list's time over the bare loop's: 3 ms against 2 ms prints
                // 1.50.
                Console.WriteLine($"{sprites, 8} {bare, 15:F3} {ours, 13:F3} {ours / bare, 6:F2}");
            }
            Raylib.UnloadTexture(texture);
            return 0;
        }
        finally
        {
            // Runs after a failure too, so the folder and the tile in it don't outlive the run.
            folder.Delete(recursive: true);
        }
    }

    private static string WriteTile(string folder)
    {
        // The side of 64 has to match the page and sprite size that DrawListLoop declares for this
        // file.
        var image = Raylib.GenImageChecked(64, 64, 16, 16, Color.Orange, Color.Brown);
        const string page = "tile.png";
        Raylib.ExportImage(image, Path.Combine(folder, page));
        Raylib.UnloadImage(image);
        return page;
    }
}
