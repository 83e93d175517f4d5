/*
 * Opens a real window and prints the process's memory at three stages: nothing but the window, the
 * lobby, then a filled board. Run drives the game through a frame callback and calls Report at
 * each stage, which sets the resident size beside the managed heap, the texture pages and, on
 * Linux, the C heap and the largest mappings. Densest names the sprite behind a page's detail from
 * a list it loads once, and Mappings adds up what the kernel reports.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Raylib_cs;

namespace Tirra.Bench.Game;

/// <summary>
/// Where the windowed process's memory goes: the empty window, the lobby and a full board, each with the managed
/// heap, the C heap and the resident mappings that hold the most. A finder, not a figure: the figure is the plain run's
/// process memory with a full board.
/// </summary>
static partial class WindowMemory
{
    public const string Mode = "window-memory";
    const int Largest = 16;

    /// <summary>
    /// The window opens first and, as using declarations unwind in reverse, closes last, after the
    /// game, the renderer and the world. The process state is reset before the world is made.
    /// </summary>
    public static int Run()
    {
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        // With vsync off and no target rate, the many frames stepped below run without waiting for
        // the display.
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        Report("empty window", null);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        World.ResetProcessState();
        using var world = new World();
        using var renderer = new DesktopRenderer(contentRoot);
        var list = new DrawList();
        var heap = new HeapAtRest();
        using var game = new PlayedGame(world, contentRoot, () => LaunchTimes.Frame(world, renderer, list, heap));
        game.Step(300);
        game.FinishFirstLesson();
        game.Step(300);
        Report("lobby", renderer);
        game.GoToBoard();
        game.FillBoard();
        game.Step(900);
        Report("full board", renderer);
        HeapTypes.ReportOwn();
        return 0;
    }

    /// <summary>
    /// A null renderer marks the stage before one exists: texture bytes print as zero, the quad
    /// counts are left out and no pages are listed.
    /// </summary>
    static void Report(string where, DesktopRenderer? renderer)
    {
        // These heap numbers describe the last collection, not this moment; nothing here forces
        // one, so they can lag behind the resident size beside them.
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(
            $"{where}: {Process.GetCurrentProcess().WorkingSet64 / Mb:F1} MB resident; managed heap {gc.HeapSizeBytes / Mb:F1} MB of {gc.TotalCommittedBytes / Mb:F1} committed; texture pages {(renderer?.TextureBytes ?? 0) / Mb:F1} MB{(renderer is null ? "" : $", {renderer.QuadCount} quads in {renderer.BatchCount} batches")}"
        );
        foreach (var page in (renderer?.ResidentPages() ?? []).OrderByDescending(p => p.Bytes))
            Console.WriteLine(
                $"  {page.Bytes / Mb, 8:F1} MB  {page.Name} from level {page.Level}{(page.Drawn ? Densest(page.Name, page.Density, page.Densest) : ", not drawn")}"
            );
        if (OperatingSystem.IsLinux())
        {
            // arena counts what malloc took by growing its heaps, fordblks the free part of that,
            // and hblkhd the large blocks mapped one by one, which arena leaves out.
            var heap = mallinfo2();
            Console.WriteLine(
                $"  C heap {heap.arena / Mb:F1} MB in arenas ({heap.fordblks / Mb:F1} free), {heap.hblkhd / Mb:F1} MB in blocks of their own"
            );
            foreach (var (name, kb) in Mappings().OrderByDescending(p => p.Value).Take(Largest))
                Console.WriteLine($"  {kb / 1024.0, 8:F1} MB  {name}");
        }
    }

    const double Mb = 1024 * 1024;

    // The drawing that sets a page's detail: the sprite whose rectangle holds the quad drawn largest on it.
    static string Densest(string page, float density, Rect source)
    {
        // Written as a negation so that NaN is turned away along with zero and negative densities.
        if (!(density > 0))
            return "";
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "atlases");
        // Every atlas description is read on the first call that gets this far and kept for later
        // reports; a missing folder leaves an empty list, so pages print without a sprite name.
        _sprites ??= Directory.Exists(folder)
            ? Directory
                .EnumerateFiles(folder, "*.atlas.json", SearchOption.AllDirectories)
                .SelectMany(file =>
                {
                    using var stream = File.OpenRead(file);
                    var atlas = AtlasData.Read(stream);
                    return atlas.Sprites.Select(s =>
                        (atlas.Pages[s.Page].File, atlas.Name + "/" + s.Name, new Rect(s.X, s.Y, s.Width, s.Height))
                    );
                })
                .ToList()
            : [];
        // The centre is tested rather than a corner, so a source rectangle reaching slightly past
        // its sprite still finds it. Right and bottom edges are exclusive: a sprite at 0 and 64
        // wide holds 63.5 but not 64, which belongs to its neighbour.
        var (x, y) = (source.X + source.Width / 2, source.Y + source.Height / 2);
        var name = _sprites
            .Where(s => s.Page == page && x >= s.At.X && x < s.At.XMax && y >= s.At.Y && y < s.At.YMax)
            .Select(s => s.Name)
            .FirstOrDefault();
        return $", {density:F2} px a texel at most{(name is null ? "" : $" ({name})")}";
    }

    static List<(string Page, string Name, Rect At)>? _sprites;

    // Resident kilobytes by mapping, summed over the mappings of one file; anonymous memory is one entry.
    static Dictionary<string, long> Mappings()
    {
        // A header line such as "7f00-7f20 r-xp 0000 08:01 42 /usr/lib/libc.so" sets the current
        // name, and the Rss line after it adds to that name. Only the file name is kept, so equal
        // names in different folders share one entry.
        var sizes = new Dictionary<string, long>();
        var current = "[anonymous]";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // The limit of six keeps a path with spaces whole in the last field; a mapping without
            // a name yields five.
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 5 && fields[0].Contains('-') && !fields[0].EndsWith(':'))
                current = fields.Length == 6 ? Path.GetFileName(fields[5].Trim()) : "[anonymous]";
            else if (fields is ["Rss:", var kb, ..])
                sizes[current] = sizes.GetValueOrDefault(current) + long.Parse(kb);
        }
        return sizes;
    }

    /// <summary>
    /// Mirrors the C library's struct, which is returned by value: the order, number and
    /// pointer-sized width of the fields must stay as they are, even for those never read.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct HeapInfo
    {
        public nuint arena,
            ordblks,
            smblks,
            hblks,
            hblkhd,
            usmblks,
            fsmblks,
            uordblks,
            fordblks,
            keepcost;
    }

    [LibraryImport("libc")]
    private static partial HeapInfo mallinfo2();
}
