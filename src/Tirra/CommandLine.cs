using System.Reflection;

namespace Tirra;

/// <summary>
/// The game's command line: its options, its help, and how a bad one is reported. Read by hand: a general parser's
/// model of commands and options cost the launch more processor time than the rest of its start before the window.
/// </summary>
public static class CommandLine
{
    private const string Title = "Tirra: merge, deliver, rebuild the seaside town.";

    /// <summary>One option: a flag when it takes no value, else the value's name in the help.</summary>
    private sealed record Option(string Name, string? ValueName, string Description);

    private static readonly Option Screenshot = new(
        "--screenshot",
        "FILE",
        "Save a PNG of the first ready frame to FILE, then exit"
    );

    private static readonly Option DataDir = new(
        "--data-dir",
        "DIR",
        "Keep player data in DIR instead of the user's data folder"
    );

    private static readonly Option Developer = new("--dev", null, "Turn on developer tools and cheats");

    private static readonly Option Size = new(
        "--size",
        "WxH",
        "Open the window at WxH screen points instead of fitting the screen (shrunk to its shape where the screen has no room)"
    );

    private static readonly Option Frames = new(
        "--frames",
        "N",
        "Stop after N frames; with --screenshot, take it at frame N, or once the game is ready if it is later"
    );

    private static readonly Option SettingsFile = new(
        "--settings",
        "FILE",
        "Read settings from FILE (default: settings.json in the data folder)"
    );

    private static readonly Option Set = new(
        "--set",
        "NAME=value",
        "Set one setting, as NAME=value; may be given more than once"
    );

    private static readonly Option Server = new(
        "--server",
        "URL",
        "Play against the game server at URL, such as the local dev server's http://127.0.0.1:5080/rpc"
    );

    private static readonly Option Showcase = new(
        "--showcase",
        null,
        "Open the showcase of everything the engine draws instead of the game"
    );

    private static readonly Option Tour = new(
        "--tour",
        "DIR",
        "Walk through every window, saving a screenshot of each into DIR, then quit (with --dev)"
    );

    private static readonly Option TourShard = new(
        "--tour-shard",
        "K/N",
        "With --tour, walk only the Kth of N parts of the steps (the lobby and the board, or a run of the town's stops), so N walks share the tour"
    );

    private static readonly Option BoardEditor = new(
        "--board-editor",
        null,
        "Start the board editor's loop: content, records and board prototypes, no save, lobby or windows"
    );

    private static readonly Option ExitWhenShown = new(
        "--exit-when-shown",
        null,
        "Exit once the first frame of the started game is drawn, writing \"shown\" to standard output as it is (to time a launch)"
    );

    private static readonly Option[] Options =
    [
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
    ];

    private static readonly string[] HelpNames = ["-?", "-h", "--help"];
    private const string VersionName = "--version";

    /// <summary>Parses and runs; a bad argument gives one line on standard error and exit code 2.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run)
    {
        if (args.Any(a => HelpNames.Contains(a)))
        {
            WriteHelp(Console.Out);
            return 0;
        }
        if (args is [VersionName])
        {
            Console.Out.WriteLine(Version());
            return 0;
        }
        LaunchOptions options;
        try
        {
            options = Parse(args);
        }
        catch (CommandLineException error)
        {
            Console.Error.WriteLine($"tirra: {error.Message} (see --help)");
            return 2;
        }
        return run(options);
    }

    /// <summary>
    /// What the arguments ask for: each option once (only --set may be given again), its value after it or after an
    /// equals sign; anything else is an error that names the argument.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<Option, string>();
        var flags = new HashSet<Option>();
        var assignments = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            var option = Options.FirstOrDefault(o => o.Name == name)
                ?? throw new CommandLineException($"Unrecognized command or argument '{args[i]}'.");
            if (option.ValueName is null)
            {
                if (inline is not null)
                    throw new CommandLineException($"{option.Name} takes no value, not '{inline}'");
                flags.Add(option);
                continue;
            }
            // An empty value names no file or folder: "--screenshot=" is a value missing, not one to fail on later.
            var value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : null);
            if (string.IsNullOrEmpty(value))
                throw new CommandLineException($"Required argument missing for option: '{option.Name}'.");
            if (option == Set)
                assignments.Add(value);
            else if (!values.TryAdd(option, value))
                throw new CommandLineException($"{option.Name} is given more than once");
        }
        var server = values.GetValueOrDefault(Server);
        CheckServer(server);
        return new LaunchOptions(
            values.GetValueOrDefault(Screenshot),
            values.GetValueOrDefault(DataDir),
            flags.Contains(Developer),
            values.TryGetValue(Size, out var size) ? ParseSize(size) : null,
            values.TryGetValue(Frames, out var frames) ? ParseFrames(frames) : null,
            values.GetValueOrDefault(SettingsFile),
            [.. assignments, .. ServerAssignments(server)],
            flags.Contains(Showcase),
            values.GetValueOrDefault(Tour),
            flags.Contains(BoardEditor),
            values.TryGetValue(TourShard, out var shard) ? ParseTourShard(shard) : null,
            flags.Contains(ExitWhenShown)
        );
    }

    // "--name=value" carries its value in the same argument.
    private static (string Name, string? Value) Split(string arg)
    {
        var equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 2
            ? (arg[..equals], arg[(equals + 1)..])
            : (arg, null);
    }

    // A value never starts with two dashes: "--data-dir --dev" is a data folder missing, not one named "--dev".
    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (
            parts.Length == 2
            && int.TryParse(parts[0], out var width)
            && int.TryParse(parts[1], out var height)
            && width is >= 90 and <= 16384
            && height is >= 160 and <= 16384
        )
            return (width, height);
        throw new CommandLineException($"--size wants WIDTHxHEIGHT like 540x960, not '{text}'");
    }

    private static int ParseFrames(string text)
    {
        if (!int.TryParse(text, out var frames))
            throw new CommandLineException($"--frames wants a count, not '{text}'");
        if (frames <= 0)
            throw new CommandLineException("--frames wants a positive count");
        return frames;
    }

    private static Orvane.Game.Tour.TourShard ParseTourShard(string text) =>
        Orvane.Game.Tour.TourShard.Parse(text)
        ?? throw new CommandLineException($"--tour-shard wants K/N with 1 <= K <= N <= 64, like 2/4, not '{text}'");

    private static string[] ServerAssignments(string? url) =>
        url is null ? [] : ["SERVER_USE=true", "SERVER_GATEWAY=" + url];

    private static void CheckServer(string? text)
    {
        if (
            text is not null
            && !(Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        )
            throw new CommandLineException($"--server wants an http or https URL, not '{text}'");
    }

    /// <summary>The usage, each option with its value's name and what it does, in columns.</summary>
    public static void WriteHelp(TextWriter output)
    {
        var rows = new List<(string Left, string Right)>();
        foreach (var option in Options)
            rows.Add(
                (option.ValueName is null ? option.Name : $"{option.Name} <{option.ValueName}>", option.Description)
            );
        rows.Add((string.Join(", ", HelpNames), "Show help and usage information"));
        rows.Add((VersionName, "Show version information"));
        var width = rows.Max(r => r.Left.Length) + 2;
        output.WriteLine("Description:");
        output.WriteLine("  " + Title);
        output.WriteLine();
        output.WriteLine("Usage:");
        output.WriteLine("  Tirra [options]");
        output.WriteLine();
        output.WriteLine("Options:");
        foreach (var (left, right) in rows)
            output.WriteLine("  " + left.PadRight(width) + right);
        output.WriteLine();
    }

    private static string Version() =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}

/// <summary>An argument the game does not understand; its message is the one line the player sees.</summary>
public sealed class CommandLineException(string message) : Exception(message);
