using System.Reflection;
using System.Text.RegularExpressions;
using Orvane.Game.Activities;

namespace Orvane.Game.Tests.Activities;

/// <summary>
/// An event is known only in its own folder: no file of the game outside it names a type it declares, and the game
/// finds it through its declaration alone.
/// </summary>
public sealed partial class EventFolderTests
{
    [Fact]
    public void No_file_outside_an_event_folder_names_a_type_the_event_declares()
    {
        var game = Path.Combine(Root(), "src", "Orvane.Game");
        var files = Sources(game).Concat(Sources(Path.Combine(Root(), "src", "Tirra"))).ToList();
        var events = EventFolders(game);
        Assert.NotEmpty(events);
        var declaredOutside = files
            .Where(f => !events.Any(e => Within(f, e)))
            .SelectMany(f => Declared(File.ReadAllText(f)))
            .ToHashSet();
        var found = new List<string>();
        foreach (var folder in events)
        {
            // A partial type the game declares elsewhere (the tour's stops) is the game's, not the event's.
            var own = Sources(folder)
                .SelectMany(f => Declared(File.ReadAllText(f)))
                .Where(t => !declaredOutside.Contains(t))
                .ToHashSet();
            foreach (var file in files.Where(f => !Within(f, folder)))
            {
                var code = Code(File.ReadAllText(file));
                foreach (var type in own.Where(t => Regex.IsMatch(code, $@"\b{t}\b")))
                    found.Add($"{Path.GetRelativePath(game, file)} names {type} of {Path.GetFileName(folder)}");
            }
        }
        Assert.True(found.Count == 0, string.Join(Environment.NewLine, found));
    }

    [Fact]
    public void Every_event_folder_declares_one_live_event_and_the_build_lists_each()
    {
        var game = Path.Combine(Root(), "src", "Orvane.Game");
        var folders = EventFolders(game).Select(f => Path.GetFileName(f)).Order().ToList();
        var declared = typeof(ILiveEvent)
            .Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<LiveEventAttribute>() is not null)
            .ToList();
        Assert.All(declared, t => Assert.True(typeof(ILiveEvent).IsAssignableFrom(t), t.Name));
        Assert.Equal(folders, declared.Select(t => t.Namespace!.Split('.')[^1]).Order().ToList());
        Assert.Equal(
            declared.Select(t => t.FullName).Order(),
            ReflectionBakery.LiveEvents.Select(t => t.FullName).Order()
        );
        Assert.Equal(declared.Count, LiveEvents.All.Count);
    }

    // The events' lists keep the order the game has always given them: by order, then by class name; and each list
    // by a place keeps the events of one place in that order.
    [Fact]
    public void The_events_come_by_order_and_each_place_list_keeps_ties_in_that_order()
    {
        var all = LiveEvents.All;
        Assert.Equal(
            all.OrderBy(e => e.Order).ThenBy(e => e.GetType().Name, StringComparer.Ordinal).Select(e => e.GetType()),
            all.Select(e => e.GetType())
        );
        Func<ILiveEvent, int>[] places = [e => e.OrdersPlace, e => e.SchedulePlace, e => e.TweaksPlace];
        foreach (var place in places)
            Assert.Equal(
                all.OrderBy(place).Select(e => e.GetType()),
                LiveEvents.ByPlace(place).Select(e => e.GetType())
            );
        // Ties among places: with one place for all, the list is the events' own order.
        Assert.Equal(all.Select(e => e.GetType()), LiveEvents.ByPlace(_ => 0).Select(e => e.GetType()));
    }

    [Fact]
    public void The_tour_takes_every_events_stops_once_each_in_its_leg()
    {
        var stops = Enum.GetValues<Orvane.Game.Tour.TourLeg>().SelectMany(Orvane.Game.Tour.WindowTour.Stops).ToList();
        Assert.Equal(stops.Count, stops.Select(s => s.Name).Distinct().Count());
        foreach (var liveEvent in LiveEvents.All)
            Assert.All(liveEvent.TourStops, s => Assert.Contains(s.Name, stops.Select(t => t.Name)));
    }

    // The folders under the activities that hold a live event's declaration.
    private static List<string> EventFolders(string game) =>
        [
            .. Directory
                .GetDirectories(Path.Combine(game, "Activities"))
                .Where(d => Sources(d).Any(f => File.ReadAllText(f).Contains("[LiveEvent]"))),
        ];

    private static IEnumerable<string> Sources(string folder) =>
        Directory
            .EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    private static bool Within(string file, string folder) =>
        file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // The types a file declares at its top level (nested ones carry their outer type's name).
    private static IEnumerable<string> Declared(string code) =>
        TopLevelType().Matches(code).Select(m => m.Groups["name"].Value);

    // The code without its comments, whose words may name anything.
    private static string Code(string text) => Comment().Replace(text, "");

    [GeneratedRegex(
        @"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(?<name>[A-Z]\w*)",
        RegexOptions.Multiline
    )]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"//.*$", RegexOptions.Multiline)]
    private static partial Regex Comment();

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tirra.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository was not found");
    }
}
