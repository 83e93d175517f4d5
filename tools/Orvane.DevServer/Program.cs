/*
 * Starts a development game server from the command line, or lists stored analytics records and
 * stops. Arguments are parsed first, so the listing branch sees the final data path and runs
 * without starting a server. Otherwise the settings kept for the database are read, and their two
 * tokens go to the host along with the port, content folder and league. Bad usage, missing data,
 * unreadable settings or a bad calendar end with code 2; a listing or a normal shutdown ends with
 * 0.
 */
using Orvane.DevServer;

var port = 5080;
var data = Path.Combine(
    Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
    "Tirra",
    "devserver.db"
);
string? content = null;
ClientRecommendation? recommend = null;
var league = new LeagueSettings();
int? listAnalytics = null;
// A known option whose value is missing or out of range fails its guard and falls to the default
// case: "--port 70000" prints the usage and returns 2. When an option is repeated, the last one
// wins.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--data" when i + 1 < args.Length:
            data = Path.GetFullPath(args[++i]);
            break;
        case "--content" when i + 1 < args.Length:
            content = Path.GetFullPath(args[++i]);
            break;
        case "--recommend" when i + 1 < args.Length && ClientRecommendation.Parse(args[i + 1]) is { } r:
            recommend = r;
            i++;
            break;
        // The record copy changes only this value, so --league-season and --rival-pace combine in
        // either order.
        case "--league-season" when i + 1 < args.Length && long.TryParse(args[i + 1], out var season) && season >= 60:
            league = league with { SeasonSeconds = season };
            i++;
            break;
        case "--rival-pace" when i + 1 < args.Length && double.TryParse(args[i + 1], out var pace) && pace >= 0:
            league = league with { RivalPointsPerHour = pace };
            i++;
            break;
        case "--analytics":
            // The count is optional: "--analytics 20" gives 20, while "--analytics" alone or
            // "--analytics 0" gives 100.
            listAnalytics = i + 1 < args.Length && int.TryParse(args[i + 1], out var last) && last > 0 ? last : 100;
            // Any integer is consumed, even one that was not used as the count, or the next pass
            // would reject it as an unknown option. In "--analytics --data x", --data is left for
            // the next pass.
            if (i + 1 < args.Length && int.TryParse(args[i + 1], out _))
                i++;
            break;
        default:
            Console.Error.WriteLine(
                "usage: Orvane.DevServer [--port N] [--data FILE] [--content DIR] [--recommend VERSION[:FORCED_PERCENT]]"
                    + " [--league-season SECONDS] [--rival-pace POINTS_PER_HOUR] [--analytics [LAST]]"
            );
            return 2;
    }
}
if (listAnalytics is { } count)
{
    // Lists the analytics records that arrived, oldest first, and stops.
    if (!File.Exists(data))
    {
        Console.Error.WriteLine("Orvane.DevServer: no server data in " + data);
        return 2;
    }
    foreach (var record in AnalyticsIngest.ReadRecords(data, count))
        Console.WriteLine(AnalyticsIngest.Describe(record));
    return 0;
}
// SqliteFile creates a missing database file but not its folder, so the folder has to exist first.
Directory.CreateDirectory(Path.GetDirectoryName(data)!);
DevServerSettings settings;
try
{
    settings = DevServerSettings.ForDatabase(data);
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Orvane.DevServer: " + e.Message);
    return 2;
}
// Declared outside the try so that the server outlives it; the await using below disposes it when
// the program ends.
DevServerHost started;
try
{
    started = await DevServerHost.StartAsync(
        data,
        port,
        contentRoot: content,
        league: league,
        developerToken: settings.DeveloperToken,
        analyticsToken: settings.AnalyticsToken
    );
}
catch (CalendarException e)
{
    Console.Error.WriteLine("Orvane.DevServer: the events' calendar " + e.Message);
    return 2;
}
await using var server = started;
server.Game.Recommendation = recommend;
Console.WriteLine("Tirra dev server on " + server.Address + ", data in " + data);
if (content is not null)
    Console.WriteLine("Content updates from " + content + " on " + server.Address + DevServerHost.ContentPath);
Console.WriteLine("Play against it: ./play --server " + server.Gateway);
Console.WriteLine("Its events' calendar, read again whenever it changes: " + server.Game.Calendar!.Path);
Console.WriteLine(
    "Developer routes want 'Authorization: Bearer TOKEN', with the developer_token of "
        + DevServerSettings.PathFor(data)
);

// The tokens are handed to the game through its environment or its data folder's settings file: a process's
// command line is open to every user of the machine, while its environment and that file are the owner's alone.
Console.WriteLine(
    "The game's test store sends it from the environment: TIRRA_SERVER_DEVELOPER_TOKEN=TOKEN ./play ..."
        + " (or \"SERVER_DEVELOPER_TOKEN\" in settings.json of the game's data folder)"
);
Console.WriteLine(
    "Analytics uploads go to "
        + server.Address
        + AnalyticsIngest.Path
        + " with the analytics_token of the same file, as TIRRA_QUILLON_TOKEN=TOKEN (or \"QUILLON_TOKEN\" in"
        + " settings.json); list them with GET "
        + AnalyticsIngest.Path
        + " or --analytics"
);
// Keeps the process alive; returning earlier would dispose the server.
await server.WaitForShutdownAsync();
return 0;
