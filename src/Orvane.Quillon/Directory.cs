namespace Orvane.Quillon;

/// <summary>
/// The folder of record files: one current file that receives records and the closed files that wait for upload,
/// oldest first. Files left by an earlier run are all closed and go first.
/// </summary>
public sealed class Directory
{
    public readonly ulong DIR_SIZE_LIMIT;
    public readonly ulong FILE_SIZE_LIMIT;

    private readonly DirectoryInfo info;
    private readonly List<IFile> previous = [];
    private readonly FilesComparer comparer = new();
    private readonly ITimeSource time;
    private readonly IFileFactory files;
    private IFile? current;
    private int next_file_id;

    // The sizes of closed files, by id: a closed file no longer grows, so the folder's size is known without opening
    // every file (and waiting a frame for each) on every event.
    private readonly Dictionary<int, ulong> closed_sizes = new();

    // The name key of the newest file found at start-up, if any file there had a name of this directory's form.
    private (long Time, long Id)? newest_found;

    public Directory(string path, Size dirSize, Size fileSize, ITimeSource time, IFileFactory files)
    {
        info = new DirectoryInfo(path);
        DIR_SIZE_LIMIT = dirSize.bytes;
        FILE_SIZE_LIMIT = fileSize.bytes;
        this.time = time;
        this.files = files;
    }

    public IFile? Current => current;

    /// <summary>What the start-up scan cut from files left unfinished, one line per file, for the log.</summary>
    public List<string> Mended { get; } = [];

    public IReadOnlyList<IFile> Previous => previous;

    public uint FilesAmount => (uint)previous.Count;

    public static Task<Directory> Create(Config.Directory dir_conf, Config.File file_conf, ITimeSource time) =>
        new Directory(
            dir_conf.path,
            dir_conf.size,
            file_conf.size,
            time,
            file_conf.files ?? CreateFilesImplementation(file_conf)
        ).Create();

    public static IFileFactory CreateFilesImplementation(Config.File file_conf) =>
        file_conf.implementation switch
        {
            FileImplementation.WebGL => new WebGLFileFactory(file_conf.size),
            FileImplementation.Default => new FileFactory(),
            _ => throw new ArgumentOutOfRangeException(
                "implementation",
                string.Format("Unrecognized Quillon file implementation '{0}'", file_conf.implementation)
            ),
        };

    public async Task<Directory> Create()
    {
        try
        {
            info.Create();
        }
        catch (Exception e)
        {
            Log.Error("Directory: Can't create directory by path " + info.FullName + " now. " + e.Message);
        }
        await Frame.Next();
        try
        {
            foreach (var path in Leftovers())
            {
                _ = Mend(path);
                var file = files.CreateFileInfo(GenerateFileId(), path);
                previous.Add(file);
                KeepSize(file.Id, path);
                if (
                    NameKey(Path.GetFileName(path)) is { } key
                    && (newest_found is null || key.CompareTo(newest_found.Value) > 0)
                )
                    newest_found = key;
            }
        }
        catch (Exception e)
        {
            Log.Error("Directory: Can't read directory by path " + info.FullName + " now. " + e.Message);
        }
        current = NewFile();
        return this;
    }

    public IFile? Peek() => previous.Count > 0 ? previous[0] : null;

    public async Task Delete(IFile file)
    {
        var at = previous.BinarySearch(file, comparer);
        if (at < 0)
            return;
        try
        {
            if (await file.Exists())
                await file.Delete();
        }
        catch (Exception e)
        {
            Log.Error("Directory: Can't delete file now. " + e.Message);
        }
        previous.RemoveAt(at);
        closed_sizes.Remove(file.Id);
    }

    /// <summary>The folder, inside this one, where files the endpoint refused are kept for a look by hand.</summary>
    public const string RefusedFolder = "refused";

    /// <summary>How many refused files are kept; the oldest goes, with a line, when another comes.</summary>
    public const int REFUSED_FILES_KEPT = 16;

    public string RefusedPath => Path.Combine(info.FullName, RefusedFolder);

    /// <summary>
    /// Takes a file the endpoint refused out of the upload order: its bytes are kept in the refused folder, which no
    /// upload and no start-up scan reads, and the error line says where. A file that cannot be kept there stays where
    /// it is, out of this run's order, for the next start.
    /// </summary>
    public async Task SetAside(IFile file, byte[] data)
    {
        var at = previous.BinarySearch(file, comparer);
        if (at < 0)
            return;
        var kept = Path.Combine(RefusedPath, file.Name);
        try
        {
            System.IO.Directory.CreateDirectory(RefusedPath);
            await System.IO.File.WriteAllBytesAsync(kept, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(
                "Directory: file "
                    + file.Name
                    + " was refused by the endpoint; it can't be kept aside now and waits for the next start. "
                    + e.Message
            );
            previous.RemoveAt(at);
            closed_sizes.Remove(file.Id);
            return;
        }
        Log.Error(
            string.Format(
                "Directory: file {0} was refused by the endpoint ({1} bytes); it is kept aside as {2}",
                file.Name,
                data.Length,
                kept
            )
        );
        await Delete(file);
        DropOldestRefused();
    }

    /// <summary>
    /// Takes a file that cannot be read out of the upload order, so that the files behind it are uploaded: it is moved
    /// whole into the refused folder, and the error line says why and where. A file that cannot be moved there stays
    /// where it is, out of this run's order, for the next start.
    /// </summary>
    public void SetAsideUnreadable(IFile file, Exception why)
    {
        var at = previous.BinarySearch(file, comparer);
        if (at < 0)
            return;
        previous.RemoveAt(at);
        closed_sizes.Remove(file.Id);
        var kept = Path.Combine(RefusedPath, file.Name);
        try
        {
            System.IO.Directory.CreateDirectory(RefusedPath);
            System.IO.File.Move(Path.Combine(info.FullName, file.Name), kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(
                string.Format(
                    "Directory: file {0} can't be read ({1}); it can't be set aside now ({2}) and waits for the next start",
                    file.Name,
                    why.Message,
                    e.Message
                )
            );
            return;
        }
        Log.Error(
            string.Format(
                "Directory: file {0} can't be read ({1}); it is set aside as {2} and the files behind it go on",
                file.Name,
                why.Message,
                kept
            )
        );
        DropOldestRefused();
    }

    private void DropOldestRefused()
    {
        try
        {
            var refused = new DirectoryInfo(RefusedPath)
                .EnumerateFiles()
                .OrderBy(f => f.LastWriteTimeUtc)
                .ThenBy(f => f.Name, StringComparer.Ordinal)
                .ToList();
            foreach (var old in refused.Take(Math.Max(0, refused.Count - REFUSED_FILES_KEPT)))
            {
                old.Delete();
                Log.Warn("Directory: refused file " + old.Name + " is dropped to keep the newest ones");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Directory: Can't tidy the refused files now. " + e.Message);
        }
    }

    public async Task Write(byte[] data)
    {
        try
        {
            await current!.OpenOrCreate();
            await current.Append(data);
        }
        catch (Exception e)
        {
            Log.Error("Directory: Can't write file now. " + e.Message);
        }
    }

    public void MakeNewFile()
    {
        if (current is not null)
            previous.Add(current);
        current = NewFile();
    }

    private IFile NewFile()
    {
        var id = GenerateFileId();
        var now = time.UtcNow;
        // A run started within the second of the one before it would name its files like that run's, and write into
        // a file still waiting for upload, or order its files before that run's. Its names then go on after the
        // newest file found: the same time, the ids after that file's. The same holds when the clock went back.
        if (newest_found is { } newest && (now < newest.Time || (now == newest.Time && id <= newest.Id)))
        {
            now = newest.Time;
            if (id <= newest.Id)
            {
                Interlocked.Exchange(ref next_file_id, (int)Math.Min(newest.Id + 1, int.MaxValue - 1));
                id = GenerateFileId();
            }
        }
        return files.CreateFileInfo(id, GetFilePath(info.FullName, string.Format("{0}_{1}", id, now)));
    }

    public int GenerateFileId() => Interlocked.Increment(ref next_file_id) - 1;

    public string GetFileName(int id) => string.Format("{0}_{1}", id, time.UtcNow);

    public static string GetFilePath(string path, string name) => path + "/" + name;

    public async Task<bool> IsFull()
    {
        ulong total = 0;
        foreach (var file in previous)
            total += await ClosedSize(file);
        if (current is not null)
            total += await CalcSize(current);
        return total >= DIR_SIZE_LIMIT;
    }

    private async Task<ulong> ClosedSize(IFile file)
    {
        if (!closed_sizes.TryGetValue(file.Id, out var size))
            closed_sizes[file.Id] = size = await CalcSize(file);
        return size;
    }

    private void KeepSize(int id, string path)
    {
        try
        {
            closed_sizes[id] = (ulong)new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Measured when the folder's size is next asked.
        }
    }

    public async Task<bool> CanWriteToCurrent(ulong data_length) =>
        await CalcSize(current!) + data_length < FILE_SIZE_LIMIT;

    public static async Task<ulong> CalcSize(IFile file)
    {
        try
        {
            return await file.Exists() ? await file.CalcSize() : 0;
        }
        catch (Exception e)
        {
            Log.Warn("Directory: Can't check file size now. " + e.Message);
            return 0;
        }
    }

    // The files of earlier runs, oldest first: a new file's name is its id and its time, and ids start again at
    // every run, so the time orders runs and the id the files of one run. Other names keep the listing's order,
    // after them.
    private IEnumerable<string> Leftovers()
    {
        var listed = new List<string>();
        foreach (var file in info.EnumerateFiles())
        {
            // A mended copy the last run did not put in place: the file it was made from is still there as it was.
            if (file.Name.EndsWith(MendingSuffix, StringComparison.Ordinal))
                TryDelete(file);
            else
                listed.Add(file.FullName);
        }
        return listed
            .Select((path, index) => (path, index, key: NameKey(Path.GetFileName(path))))
            .OrderBy(f => f.key is null)
            .ThenBy(f => f.key?.Time)
            .ThenBy(f => f.key?.Id)
            .ThenBy(f => f.index)
            .Select(f => f.path);
    }

    private const string MendingSuffix = ".mending";

    private void TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Mended.Add("Directory: Can't delete file " + file.Name + " now. " + e.Message);
        }
    }

    private static (long Time, long Id)? NameKey(string name)
    {
        var parts = name.Split('_');
        return parts.Length == 2 && long.TryParse(parts[0], out var id) && long.TryParse(parts[1], out var at)
            ? (at, id)
            : null;
    }

    // A run stopped during an append leaves its last record unfinished, and an append that failed midway leaves a
    // piece of a record between whole ones; the receiving end takes only whole records. The file keeps every whole
    // record, the damaged bytes between them are dropped, and what was dropped is logged. The mended copy is written
    // beside the file and then put in its place, so a run stopped during the mend still finds the file as it was.
    /// <summary>
    /// Cuts the damage out of a closed file the endpoint refused, as the start-up check does, so that its whole
    /// records can go on their own; false when there is nothing to cut or no whole record to keep, and the file is
    /// then as it was. The line saying what was cut is logged.
    /// </summary>
    public bool MendRefused(IFile file)
    {
        if (file is not File { FullPath.Length: > 0 } kept || previous.BinarySearch(file, comparer) < 0)
            return false;
        var lines = Mended.Count;
        var scan = Mend(kept.FullPath, keepingNothing: false);
        closed_sizes.Remove(file.Id);
        foreach (var line in Mended.Skip(lines))
            Log.Warn(line);
        Mended.RemoveRange(lines, Mended.Count - lines);
        return scan is { IsWhole: false, Records.Count: > 0 };
    }

    private RecordScan? Mend(string path, bool keepingNothing = true)
    {
        try
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            var scan = RecordReader.Scan(bytes);
            if (scan.IsWhole || (!keepingNothing && scan.Records.Count == 0))
                return scan;
            new Orvane.Core.ReplacedFile(path, path + MendingSuffix).Write(scan.WholeRecords(bytes));
            Mended.Add(
                string.Format(
                    "Directory: file {0} kept {1} whole records; {2} damaged bytes were dropped ({3})",
                    Path.GetFileName(path),
                    scan.Records.Count,
                    scan.DamagedBytes,
                    string.Join("; ", scan.Damaged.Take(5).Select(d => d.Fault))
                )
            );
            return scan;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Mended.Add("Directory: Can't check file " + Path.GetFileName(path) + " now. " + e.Message);
            return null;
        }
    }

    public sealed class FilesComparer : IComparer<IFile>
    {
        public int Compare(IFile? first, IFile? second) => (first?.Id ?? 0).CompareTo(second?.Id ?? 0);
    }
}
