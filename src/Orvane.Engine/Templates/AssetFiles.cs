namespace Orvane.Engine;

/// <summary>
/// The asset files of a content folder, parsed and waiting to be added to an <see cref="AssetStore"/>. Reading needs
/// no world, window or store, so a host can start it on worker threads before its window opens.
/// </summary>
public sealed class AssetFiles
{
    private readonly object?[] _parsed;
    private readonly Exception?[] _errors;

    private AssetFiles(object?[] parsed, Exception?[] errors)
    {
        _parsed = parsed;
        _errors = errors;
    }

    /// <summary>
    /// Parses every asset file under a folder side by side on worker threads, keeping each file's error. Given the
    /// player's folder, the tables are read from the cache there when it was made from these very files, and the
    /// cache is made again from the parsed files when it was not.
    /// </summary>
    public static AssetFiles Read(string directory, string? cacheFolder = null)
    {
        string[] files =
        [
            .. Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories),
            .. Directory.GetFiles(directory, "*" + TemplatePack.Suffix, SearchOption.AllDirectories),
        ];
        Array.Sort(files, StringComparer.Ordinal);
        return cacheFolder is null
            ? ParseAll(files)
            : Cached(directory, files, Path.Combine(cacheFolder, AssetTableCache.FileName));
    }

    /// <summary>The asset tables' cache in the player's folder.</summary>
    public const string CacheFileName = AssetTableCache.FileName;

    /// <summary>Starts <see cref="Read"/> on a worker thread.</summary>
    public static Task<AssetFiles> ReadAsync(string directory, string? cacheFolder = null) =>
        Task.Run(() => Read(directory, cacheFolder));

    /// <summary>Why the cache was not read and the tables were parsed; null when it was read, or none was asked for.</summary>
    public string? CacheRefused { get; private init; }

    /// <summary>The cache's new file being written, when the tables were parsed for want of one; done otherwise.</summary>
    public Task CacheWritten { get; private init; } = Task.CompletedTask;

    private static AssetFiles ParseAll(string[] files)
    {
        // The readers' shared JSON settings take a while to build the first time, and every worker would wait for
        // them: they are built while the files are parsed.
        var settings = Task.Run(JsonFormat.Prepare);
        var parsed = new object?[files.Length];
        var errors = new Exception?[files.Length];
        Parallel.For(0, files.Length, i => ParseInto(i, files[i], null, parsed, errors));
        settings.GetAwaiter().GetResult();
        return new AssetFiles(parsed, errors);
    }

    private static void ParseInto(int i, string file, byte[]? bytes, object?[] parsed, Exception?[] errors)
    {
        try
        {
            parsed[i] = bytes is null ? Parse(file) : Parse(file, new MemoryStream(bytes, writable: false));
        }
        catch (Exception error)
        {
            errors[i] = error;
        }
    }

    // The files the cache keeps are read whole, to key it by their bytes, while the template packs, binary already,
    // are opened as ever. Only a read in which every kept file parsed is cached.
    private static AssetFiles Cached(string directory, string[] files, string cacheFile)
    {
        var kept = new List<int>();
        var packs = new List<int>();
        for (var i = 0; i < files.Length; i++)
            (AssetTableCache.Keeps(files[i]) ? kept : packs).Add(i);
        var bytes = new byte[]?[kept.Count];
        var parsed = new object?[files.Length];
        var errors = new Exception?[files.Length];
        Parallel.For(0, kept.Count + packs.Count, n =>
        {
            if (n < kept.Count)
                bytes[n] = ReadBytes(files[kept[n]]);
            else
                ParseInto(packs[n - kept.Count], files[packs[n - kept.Count]], null, parsed, errors);
        });
        var key =
            Array.IndexOf(bytes, null) < 0 ? AssetTableCache.Key(RelativePaths(directory, files, kept), bytes!) : null;
        var refused = key is null ? "a file it keeps cannot be read" : TryCache(cacheFile, key, kept, parsed);
        if (refused is null)
            return new AssetFiles(parsed, errors);
        var settings = Task.Run(JsonFormat.Prepare);
        Parallel.For(0, kept.Count, n => ParseInto(kept[n], files[kept[n]], bytes[n], parsed, errors));
        settings.GetAwaiter().GetResult();
        var tables = new object[kept.Count];
        for (var n = 0; n < kept.Count; n++)
            if (parsed[kept[n]] is not { } table || key is null)
                return new AssetFiles(parsed, errors) { CacheRefused = refused };
            else
                tables[n] = table;
        return new AssetFiles(parsed, errors)
        {
            CacheRefused = refused,
            CacheWritten = Task.Run(() => WriteCache(cacheFile, key!, tables)),
        };
    }

    private static string[] RelativePaths(string directory, string[] files, List<int> kept)
    {
        var paths = new string[kept.Count];
        for (var n = 0; n < kept.Count; n++)
            paths[n] = Path.GetRelativePath(directory, files[kept[n]]).Replace('\\', '/');
        return paths;
    }

    // A file that cannot be read is parsed from its path, so that its own error is the one raised.
    private static byte[]? ReadBytes(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? TryCache(string cacheFile, byte[] key, List<int> kept, object?[] parsed)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(cacheFile);
        }
        catch (FileNotFoundException)
        {
            return Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return Missing;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({error.Message})";
        }
        if (AssetTableCache.Read(data, key, kept.Count, out var refusal) is not { } tables)
            return refusal;
        for (var n = 0; n < kept.Count; n++)
            parsed[kept[n]] = tables[n];
        return null;
    }

    /// <summary>The reason given when there was no cache yet.</summary>
    public const string Missing = "there is none yet";

    // Written beside its place, flushed to the disk and moved over it, so that a launch or a machine cut short leaves
    // the old file or none, never half of one; a folder that cannot take it leaves the next launch to parse again.
    private static void WriteCache(string cacheFile, byte[] key, object[] tables)
    {
        var temporary = $"{cacheFile}.{Environment.ProcessId}.new";
        SweepAbandoned(cacheFile);
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(AssetTableCache.Write(key, tables));
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, cacheFile, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning($"The asset tables' cache could not be written: {error.Message}");
            TryDelete(temporary);
        }
    }

    // A launch closed while it wrote leaves its temporary behind, named by its process, which no later launch would
    // take again: one older than any write could last is removed, so they do not pile up in the player's folder.
    private static void SweepAbandoned(string cacheFile)
    {
        var folder = Path.GetDirectoryName(cacheFile)!;
        var before = DateTime.UtcNow - AbandonedAfter;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(cacheFile) + ".*.new"))
                if (File.GetLastWriteTimeUtc(file) < before)
                    TryDelete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    private static readonly TimeSpan AbandonedAfter = TimeSpan.FromMinutes(10);

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Logs a cache that was refused, once the files are added and the game's log listens: a note where there was none
    /// yet or it was left from before an update, a warning where a cache file was there and could not be used.
    /// </summary>
    internal void TellCache()
    {
        if (CacheRefused is not { } reason)
            return;
        var line = $"The asset tables were parsed from their files, and their cache is made again: {reason}.";
        if (reason is Missing or AssetTableCache.Outdated)
            EngineLog.Info(line);
        else
            EngineLog.Warning(line);
    }

    /// <summary>The parsed assets in file name order; the first file that failed, in that order, raises its error.</summary>
    internal IEnumerable<object?> InOrder()
    {
        for (var i = 0; i < _parsed.Length; i++)
        {
            if (_errors[i] is { } error)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            yield return _parsed[i];
        }
    }

    private static object? Parse(string file)
    {
        if (file.EndsWith(TemplatePack.Suffix, StringComparison.Ordinal))
            return TemplatePack.Open(file);
        using var stream = File.OpenRead(file);
        return Parse(file, stream);
    }

    private static object? Parse(string file, Stream stream)
    {
        if (file.EndsWith(".atlas.json", StringComparison.Ordinal))
            return AtlasData.Read(stream);
        if (file.EndsWith(".font.json", StringComparison.Ordinal))
            return FontData.Read(stream);
        if (file.EndsWith(".material.json", StringComparison.Ordinal))
            return MaterialData.Read(stream);
        if (file.EndsWith(".sound.json", StringComparison.Ordinal))
            return ReadSound(stream);
        if (file.EndsWith(".clip.json", StringComparison.Ordinal))
            return AnimationClip.Read(stream);
        if (file.EndsWith(".template.json", StringComparison.Ordinal))
            return CompiledTemplate.Read(stream);
        return null;
    }

    private static SoundClip ReadSound(Stream stream)
    {
        var data = JsonFormat.Read<SoundData>(stream, "sound");
        return new SoundClip(data.Name, data.Length);
    }

    internal sealed record SoundData(string Name, float Length);
}
