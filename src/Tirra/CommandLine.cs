using System.CommandLine;
using System.CommandLine.Parsing;

namespace Tirra;

/// <summary>The game's command line: its options and how a bad one is reported.</summary>
public static class CommandLine
{
    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the first ready frame to FILE, then exit",
        HelpName = "FILE",
    };

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Keep player data in DIR instead of the user's data folder",
        HelpName = "DIR",
    };

    private static readonly Option<bool> Developer = new("--dev")
    {
        Description = "Turn on developer tools and cheats",
    };

    private static readonly Option<(int, int)?> Size = new("--size")
    {
        Description = "Open the window at WxH screen points instead of fitting the screen",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private static readonly Option<int?> Frames = new("--frames")
    {
        Description =
            "Stop after N frames; with --screenshot, take it at frame N, or once the game is ready if it is later",
        HelpName = "N",
        Validators = { r => CheckPositive(r) },
    };

    private static readonly Option<string?> SettingsFile = new("--settings")
    {
        Description = "Read settings from FILE (default: settings.json in the data folder)",
        HelpName = "FILE",
    };

    private static readonly Option<string[]> Set = new("--set")
    {
        Description = "Set one setting, as NAME=value; may be given more than once",
        HelpName = "NAME=value",
        AllowMultipleArgumentsPerToken = false,
    };

    private static readonly Option<string?> Server = new("--server")
    {
        Description = "Play against the game server at URL, such as the local dev server's http://127.0.0.1:5080/rpc",
        HelpName = "URL",
        Validators = { r => CheckServer(r) },
    };

    private static readonly Option<bool> Showcase = new("--showcase")
    {
        Description = "Open the showcase of everything the engine draws instead of the game",
    };

    private static readonly Option<bool> BoardEditor = new("--board-editor")
    {
        Description = "Start the board editor's loop: content, records and board prototypes, no save, lobby or windows",
    };

    private static readonly Option<string?> Tour = new("--tour")
    {
        Description = "Walk through every window, saving a screenshot of each into DIR, then quit (with --dev)",
        HelpName = "DIR",
    };

    private static readonly Option<Orvane.Game.Tour.TourShard?> TourShard = new("--tour-shard")
    {
        Description =
            "With --tour, walk only the Kth of N parts of the steps (the lobby and the board, or a run of the town's stops), so N walks share the tour",
        HelpName = "K/N",
        CustomParser = ParseTourShard,
    };

    private static readonly Option<bool> ExitWhenShown = new("--exit-when-shown")
    {
        Description =
            "Exit once the first frame of the started game is drawn, writing \"shown\" to standard output as it is (to time a launch)",
    };

    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Tirra: merge, deliver, rebuild the seaside town.")
        {
            Screenshot,
            DataDir,
            Developer,
            Size,
            Frames,
            SettingsFile,
            Set,
            Server,
            Showcase,
            Tour,
            TourShard,
            BoardEditor,
            ExitWhenShown,
        };
        root.SetAction(result => run(Read(result)));
        return root;
    }

    /// <summary>Parses and runs; a bad argument gives one line on standard error and exit code 2.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run)
    {
        var result = Build(run).Parse(args);
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine($"tirra: {result.Errors[0].Message} (see --help)");
            return 2;
        }
        return result.Invoke();
    }

    private static LaunchOptions Read(ParseResult result) =>
        new(
            result.GetValue(Screenshot),
            result.GetValue(DataDir),
            result.GetValue(Developer),
            result.GetValue(Size),
            result.GetValue(Frames),
            result.GetValue(SettingsFile),
            [.. result.GetValue(Set) ?? [], .. ServerAssignments(result.GetValue(Server))],
            result.GetValue(Showcase),
            result.GetValue(Tour),
            result.GetValue(BoardEditor),
            result.GetValue(TourShard),
            result.GetValue(ExitWhenShown)
        );

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (
            parts.Length == 2
            && int.TryParse(parts[0], out var width)
            && int.TryParse(parts[1], out var height)
            && width is >= 90 and <= 16384
            && height is >= 160 and <= 16384
        )
            return (width, height);
        result.AddError($"--size wants WIDTHxHEIGHT like 540x960, not '{text}'");
        return null;
    }

    private static Orvane.Game.Tour.TourShard? ParseTourShard(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (Orvane.Game.Tour.TourShard.Parse(text) is { } shard)
            return shard;
        result.AddError($"--tour-shard wants K/N with 1 <= K <= N <= 64, like 2/4, not '{text}'");
        return null;
    }

    private static string[] ServerAssignments(string? url) =>
        url is null ? [] : ["SERVER_USE=true", "SERVER_GATEWAY=" + url];

    private static void CheckServer(OptionResult result)
    {
        var text = result.GetValueOrDefault<string?>();
        if (
            text is not null
            && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        )
            result.AddError($"--server wants an http or https URL, not '{text}'");
    }

    private static void CheckPositive(OptionResult result)
    {
        if (result.GetValueOrDefault<int?>() is <= 0)
            result.AddError("--frames wants a positive count");
    }
}
