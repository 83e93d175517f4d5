using System.Collections.Concurrent;
using System.Globalization;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The texture pages a launch draws first, decoded on a few worker threads from the moment they are asked for, so that
/// the game's start-up runs while they decode; the renderer takes each one when it first draws it, and what nothing
/// takes is let go.
/// </summary>
/// <remarks>
/// The content build lists the pages the launch's screens use in <see cref="ListFile"/>; which of them a launch
/// really draws, and at which detail level, is known only once it has drawn them, so a launch leaves that in
/// <see cref="RecordFile"/> in the player's folder for the next one. With the record, only the pages the last launch
/// drew are decoded, each from the level it was drawn at; without one (a first launch, or a record that does not
/// read, or names none of the pages listed now), every listed page is decoded whole. A page the launch loaded only
/// because a screen waiting unseen asked for it, and did not draw, is recorded as asked ahead ("ahead 0 name"): the
/// next launch decodes those only once its first frame is up (see <see cref="StartLater"/>), so that they do not
/// hold it up.
/// </remarks>
public sealed class LaunchPages<T> : IDisposable
{
    public const string ListFile = "launch_pages.txt";

    /// <summary>The pages the last launch drew, each after the level it was first drawn at: "1 atlases/page_0.png".</summary>
    public const string RecordFile = "launch_levels.txt";

    // Marks a line of the record whose page was asked for ahead of its drawing and not drawn.
    private const string AheadMark = "ahead ";

    private const int Workers = 4;

    private readonly ConcurrentDictionary<string, Task<T>> _decodes = new(StringComparer.Ordinal);
    private readonly Action<T> _free;
    private readonly HashSet<string> _listed = new(StringComparer.Ordinal);
    private readonly string? _record;
    private readonly List<string> _recorded = [];
    private readonly List<(string Name, int Level)> _drawn = [];
    private readonly Dictionary<string, int> _drawnAt = new(StringComparer.Ordinal);
    private readonly List<(string Name, int? Level)> _asked = [];
    private readonly Dictionary<string, int> _askedAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int?> _levels = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private bool _released;

    // The pages the record says were asked for ahead, decoded only once the launch's first frame is up.
    private readonly ConcurrentQueue<(string Name, int? Level, TaskCompletionSource<T> Done)> _later = new();
    private readonly HashSet<string> _laterNames = new(StringComparer.Ordinal);
    private Func<string, int?, T>? _laterDecode;
    private int _laterStarted;
    private volatile bool _laterCancelled;

    private LaunchPages(Action<T> free, string? recordFolder)
    {
        _free = free;
        _record = recordFolder is null ? null : Path.Combine(recordFolder, RecordFile);
    }

    /// <summary>
    /// Starts decoding the launch's pages: those the record in <paramref name="recordFolder"/> names, at their levels,
    /// or else every page in the content folder's list, whole (a null level). Without a list there is nothing to do.
    /// <paramref name="recorded"/> hears the pages the record names (none without one) before any decode starts.
    /// </summary>
    public static LaunchPages<T> Start(
        string contentRoot,
        Func<string, int?, T> decode,
        Action<T> free,
        string? recordFolder = null,
        Action<IReadOnlyList<string>>? recorded = null
    )
    {
        var pages = new LaunchPages<T>(free, recordFolder);
        var list = Path.Combine(contentRoot, ListFile);
        if (!File.Exists(list))
            return pages;
        var names = ListedNames(list);
        pages._listed.UnionWith(names);
        var record = pages.ReadRecord(out var ahead);
        pages.FromRecord = record is not null;
        var recordedNames = new List<string>(record?.Count ?? 0);
        foreach (var page in record ?? [])
            recordedNames.Add(page.Name);
        foreach (var page in ahead)
            recordedNames.Add(page.Name);
        recorded?.Invoke(recordedNames);
        // The workers take the pages in order: without a record, the list's, so that the first screen's pages are ready
        // first. The pages a record names are all drawn in the launch's first frames, most in the very first, which
        // waits for the last of them: the slowest are taken first, so that a large picture is not left to decode
        // alone at the end while the other workers have nothing left to do.
        var wanted = record ?? new List<(string Name, int? Level)>(names.Count);
        if (record is null)
            foreach (var name in names)
                wanted.Add((name, null));
        else
            SlowestFirst(contentRoot, wanted);
        var queue = new ConcurrentQueue<(string Name, int? Level, TaskCompletionSource<T> Done)>();
        foreach (var (name, level) in wanted)
            queue.Enqueue(pages.Expect(name, level));
        pages._laterDecode = decode;
        foreach (var (name, level) in ahead)
        {
            pages._laterNames.Add(name);
            pages._later.Enqueue(pages.Expect(name, level));
        }
        for (var i = 0; i < Math.Min(Workers, wanted.Count); i++)
            Task.Run(() => DecodeAll(queue, decode, cancelled: null));
        return pages;
    }

    private (string, int?, TaskCompletionSource<T>) Expect(string name, int? level)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _decodes[name] = done.Task;
        _levels[name] = level;
        _order.Add(name);
        return (name, level, done);
    }

    /// <summary>
    /// Starts decoding the pages the last launch only asked for ahead: its host calls this once the launch's first
    /// frame is on screen. A page among them that is claimed sooner starts them at once, so nothing waits on a decode
    /// that has not begun.
    /// </summary>
    public void StartLater()
    {
        if (Interlocked.Exchange(ref _laterStarted, 1) != 0 || _laterDecode is not { } decode)
            return;
        for (var i = 0; i < Math.Min(Workers, _later.Count); i++)
            Task.Run(() => DecodeAll(_later, decode, () => _laterCancelled));
    }

    /// <summary>
    /// The pages asked for ahead that have not begun to decode are given up (their decodes end as cancelled, which
    /// <see cref="Finished"/> reports as failed), so that nothing is left waiting on them as the launch closes.
    /// </summary>
    public void CancelLater()
    {
        _laterCancelled = true;
        StartLater();
    }

    // The list's names in order, each once. Plain loops: the launch runs them before the runtime has compiled
    // anything of the query operators over these rows.
    private static List<string> ListedNames(string list)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(list))
            if (line.Trim() is { Length: > 0 } name && seen.Add(name))
                names.Add(name);
        return names;
    }

    // Sorts the pages by their decode's cost, the dearest first, pages of equal cost in the record's order.
    private static void SlowestFirst(string contentRoot, List<(string Name, int? Level)> pages)
    {
        var costs = new long[pages.Count];
        for (var i = 0; i < pages.Count; i++)
            costs[i] = DecodeCost(contentRoot, pages[i].Name, pages[i].Level);
        for (var i = 1; i < pages.Count; i++)
        for (var j = i; j > 0 && costs[j] > costs[j - 1]; j--)
        {
            (costs[j], costs[j - 1]) = (costs[j - 1], costs[j]);
            (pages[j], pages[j - 1]) = (pages[j - 1], pages[j]);
        }
    }

    // A page's decode takes about as long as its picture's file is large, a quarter of that for each level coarser; a
    // page whose file cannot be looked at comes last, in the record's order.
    private static long DecodeCost(string contentRoot, string name, int? level)
    {
        try
        {
            var file = new FileInfo(Path.Combine(contentRoot, name));
            return file.Exists ? file.Length >> (2 * (level ?? 0)) : 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    // The record is written by an earlier launch and read as outside input: it can be cut short, edited or damaged. A
    // record that does not read, or names a page twice, is refused whole (named in the log) and every listed page is
    // decoded instead; a page it names that the content does not list is passed over, so it can name nothing else.
    private const long RecordLimit = 64 * 1024;

    // The last launch's pages that are still listed, in the order it drew them, and apart from them those it only
    // asked for ahead; null and none without a record that reads.
    private List<(string Name, int? Level)>? ReadRecord(out List<(string Name, int? Level)> ahead)
    {
        ahead = [];
        if (_record is null || !File.Exists(_record))
            return null;
        try
        {
            if (new FileInfo(_record).Length > RecordLimit)
                return Refuse("it is larger than a record can be", ahead);
            var pages = new List<(string, int?)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in File.ReadAllLines(_record))
            {
                _recorded.Add(line);
                var asked = line.StartsWith(AheadMark, StringComparison.Ordinal);
                if (
                    (asked ? line[AheadMark.Length..] : line).Split(' ', 2) is not [var level, var name]
                    || !int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var at)
                    || at > TextureLevels.MaxFirstLevel
                )
                    return Refuse($"its line {_recorded.Count} is not a level and a page", ahead);
                if (!seen.Add(name))
                    return Refuse($"it names {name} twice", ahead);
                if (_listed.Contains(name))
                    (asked ? ahead : pages).Add((name, at));
            }
            // A record that names none of the pages listed now was left by a launch of other content (an update
            // renamed its pages): it says nothing of this launch, which decodes every listed page instead of none.
            if (pages.Count > 0)
                return pages;
            ahead.Clear();
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return Refuse(error.Message, ahead);
        }
    }

    private List<(string Name, int? Level)>? Refuse(string why, List<(string Name, int? Level)> ahead)
    {
        ahead.Clear();
        _recorded.Clear();
        EngineLog.Warning($"the launch's record of its pages {_record} is refused: {why}; every listed page is read");
        return null;
    }

    private static void DecodeAll(
        ConcurrentQueue<(string Name, int? Level, TaskCompletionSource<T> Done)> queue,
        Func<string, int?, T> decode,
        Func<bool>? cancelled
    )
    {
        while (queue.TryDequeue(out var page))
        {
            try
            {
                if (cancelled?.Invoke() == true)
                    page.Done.SetCanceled();
                else
                    page.Done.SetResult(decode(page.Name, page.Level));
            }
            catch (Exception error)
            {
                page.Done.SetException(error);
            }
        }
    }

    /// <summary>Pages decoding or decoded and not yet taken or let go.</summary>
    public int Pending => _decodes.Count;

    /// <summary>Whether the pages were chosen by the last launch's record, each at the level it drew it at.</summary>
    public bool FromRecord { get; private set; }

    /// <summary>The pages decoded ahead, in the order they are decoded.</summary>
    public IReadOnlyList<string> Order => _order;

    /// <summary>
    /// The decoded page, once its decode has finished; false for a page not decoded ahead, already taken, or whose
    /// decode failed: the caller then decodes it itself, and meets the failure where the page is drawn.
    /// </summary>
    public bool TryTake(string name, out T decoded)
    {
        decoded = default!;
        return TryClaim(name, out var decode) && Finished(decode, out decoded);
    }

    /// <summary>
    /// Takes a page's decode, finished or not, so that nothing else takes it; false for a page not decoded ahead or
    /// already taken. The taker owns what it gives and lets it go.
    /// </summary>
    public bool TryClaim(string name, out Task<T> decode)
    {
        if (!_decodes.TryRemove(name, out decode!))
            return false;
        if (_laterNames.Contains(name))
            StartLater();
        return true;
    }

    /// <summary>A page's decode, finished or not, left for whoever takes it; false for a page not decoded ahead or taken.</summary>
    public bool TryPeek(string name, out Task<T> decode) => _decodes.TryGetValue(name, out decode!);

    /// <summary>The decode's page once it has finished; false, as <see cref="TryTake"/> says, when it failed.</summary>
    public static bool Finished(Task<T> decode, out T decoded)
    {
        decoded = default!;
        try
        {
            decoded = decode.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Lets go of a decode once it has finished, as <see cref="Release"/> lets go of those not taken.</summary>
    public static void Free(Task<T> decode, Action<T> free) =>
        decode.ContinueWith(
            done =>
            {
                if (done.IsCompletedSuccessfully)
                    free(done.Result);
                else
                    _ = done.Exception;
            },
            TaskScheduler.Default
        );

    /// <summary>
    /// The renderer drew a page from <paramref name="level"/> while the launch lasts, for the first time or finer than
    /// before: a listed page goes into the record the next launch reads, in the order first drawn, at the finest level
    /// it was drawn at.
    /// </summary>
    /// <remarks>
    /// The first sight of a page can be coarser than the frames just after it want (an icon popping in grows to its
    /// size over a few frames, later on a busy machine): recorded at that first level, the next launch decoded it
    /// coarse and the frame loop had to decode its picture again itself, and the record went back and forth between
    /// launches. A page decoded finer than a frame wants is drawn from a coarser level of its chain at no cost.
    /// </remarks>
    public void Drawn(string name, int level)
    {
        if (_released || !_listed.Contains(name))
            return;
        if (!_drawnAt.TryGetValue(name, out var at))
        {
            _drawnAt[name] = _drawn.Count;
            _drawn.Add((name, level));
        }
        else if (level < _drawn[at].Level)
            _drawn[at] = (name, level);
    }

    /// <summary>
    /// The renderer loaded a listed page ahead of its drawing, for a screen made ready unseen, at
    /// <paramref name="level"/> (null: at the level it is being decoded at, or whole). Unless the launch draws it too,
    /// it is recorded as asked ahead, after the pages drawn, so that the next launch decodes it after its first frame.
    /// </summary>
    public void Asked(string name, int? level = null)
    {
        if (_released || !_listed.Contains(name))
            return;
        level ??= _levels.GetValueOrDefault(name);
        if (!_askedAt.TryGetValue(name, out var at))
        {
            _askedAt[name] = _asked.Count;
            _asked.Add((name, level));
        }
        else if (level is { } finer && (_asked[at].Level is not { } held || finer < held))
            _asked[at] = (name, level);
    }

    /// <summary>
    /// The launch is over: every page not taken is let go (one still decoding when it is done), and the pages it drew
    /// are recorded for the next launch, unless the record already says so.
    /// </summary>
    public void Release()
    {
        if (!_released)
        {
            _released = true;
            WriteRecord();
        }
        CancelLater();
        foreach (var name in _decodes.Keys)
            if (_decodes.TryRemove(name, out var decode))
                Free(decode, _free);
    }

    // A launch that drew none of the listed pages (closed before its first frame) leaves the record as it was.
    private void WriteRecord()
    {
        var lines = _drawn
            .Select(page => string.Create(CultureInfo.InvariantCulture, $"{page.Level} {page.Name}"))
            .Concat(
                _asked
                    .Where(page => !_drawnAt.ContainsKey(page.Name))
                    .Select(page =>
                        string.Create(CultureInfo.InvariantCulture, $"{AheadMark}{page.Level ?? 0} {page.Name}")
                    )
            );
        if (_record is null || _drawn.Count == 0 || lines.SequenceEqual(_recorded, StringComparer.Ordinal))
            return;
        try
        {
            var temporary = _record + ".part";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new StreamWriter(file, leaveOpen: true))
                    foreach (var line in lines)
                        writer.WriteLine(line);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, _record, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"the launch's pages could not be recorded for the next launch: {error.Message}");
        }
    }

    public void Dispose() => Release();
}
