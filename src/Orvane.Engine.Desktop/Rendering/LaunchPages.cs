using System.Collections.Concurrent;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The texture pages a launch draws first, as the content build lists them in <see cref="ListFile"/>, decoded on a few
/// worker threads from the moment they are asked for, so that the game's start-up runs while they decode; the
/// renderer takes each one when it first draws it, and what nothing takes is let go.
/// </summary>
public sealed class LaunchPages<T> : IDisposable
{
    public const string ListFile = "launch_pages.txt";

    private const int Workers = 4;

    private readonly ConcurrentDictionary<string, Task<T>> _decodes = new(StringComparer.Ordinal);
    private readonly Action<T> _free;

    private LaunchPages(Action<T> free) => _free = free;

    /// <summary>Starts decoding the pages listed in the content folder's list; without a list there is nothing to do.</summary>
    public static LaunchPages<T> Start(string contentRoot, Func<string, T> decode, Action<T> free)
    {
        var pages = new LaunchPages<T>(free);
        var list = Path.Combine(contentRoot, ListFile);
        if (!File.Exists(list))
            return pages;
        var names = File.ReadAllLines(list).Select(l => l.Trim()).Where(l => l.Length > 0).Distinct().ToList();
        // The workers take the pages in the listed order, so the first screen's pages are ready first.
        var queue = new ConcurrentQueue<(string Name, TaskCompletionSource<T> Done)>();
        foreach (var name in names)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            pages._decodes[name] = done.Task;
            queue.Enqueue((name, done));
        }
        for (var i = 0; i < Math.Min(Workers, names.Count); i++)
            Task.Run(() => DecodeAll(queue, decode));
        return pages;
    }

    private static void DecodeAll(
        ConcurrentQueue<(string Name, TaskCompletionSource<T> Done)> queue,
        Func<string, T> decode
    )
    {
        while (queue.TryDequeue(out var page))
        {
            try
            {
                page.Done.SetResult(decode(page.Name));
            }
            catch (Exception error)
            {
                page.Done.SetException(error);
            }
        }
    }

    /// <summary>Pages listed and not yet taken or let go.</summary>
    public int Pending => _decodes.Count;

    /// <summary>
    /// The decoded page, once its decode has finished; false for a page not listed, already taken, or whose decode
    /// failed: the caller then decodes it itself, and meets the failure where the page is drawn.
    /// </summary>
    public bool TryTake(string name, out T decoded)
    {
        decoded = default!;
        if (!_decodes.TryRemove(name, out var decode))
            return false;
        try
        {
            decoded = decode.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception error) when (error is IOException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Lets go of every page not taken; one still decoding is let go when it is done.</summary>
    public void Release()
    {
        foreach (var name in _decodes.Keys)
            if (_decodes.TryRemove(name, out var decode))
                decode.ContinueWith(
                    done =>
                    {
                        if (done.IsCompletedSuccessfully)
                            _free(done.Result);
                        else
                            _ = done.Exception;
                    },
                    TaskScheduler.Default
                );
    }

    public void Dispose() => Release();
}
