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

    /// <summary>Parses every asset file under a folder side by side on worker threads, keeping each file's error.</summary>
    public static AssetFiles Read(string directory)
    {
        // The readers' shared JSON settings take a while to build the first time, and every worker would wait for
        // them: they are built while the folder is listed.
        var settings = Task.Run(JsonFormat.Prepare);
        string[] files =
        [
            .. Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories),
            .. Directory.GetFiles(directory, "*" + TemplatePack.Suffix, SearchOption.AllDirectories),
        ];
        Array.Sort(files, StringComparer.Ordinal);
        var parsed = new object?[files.Length];
        var errors = new Exception?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try
            {
                parsed[i] = Parse(files[i]);
            }
            catch (Exception error)
            {
                errors[i] = error;
            }
        });
        settings.GetAwaiter().GetResult();
        return new AssetFiles(parsed, errors);
    }

    /// <summary>Starts <see cref="Read"/> on a worker thread.</summary>
    public static Task<AssetFiles> ReadAsync(string directory) => Task.Run(() => Read(directory));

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
