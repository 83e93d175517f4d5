namespace Orvane.Content;

/// <summary>
/// The bundled-asset system under the addressable loader: loads a named asset out of its bundle, fetches the bundles
/// a name depends on, and says how many bytes of them are not yet local.
/// </summary>
public interface IAddressableSystem
{
    AssetLoadHandle Load(string key);

    Task<long> GetDownloadSize(string key);

    DownloadHandle DownloadDependencies(string key);
}

/// <summary>A load in flight or done; it holds its asset until released, once.</summary>
public sealed class AssetLoadHandle(Task<object?> load, Action? release = null)
{
    private bool _released;

    public Task<object?> Task { get; } = load;

    public bool IsDone => Task.IsCompleted;

    public bool Succeeded => Task.IsCompletedSuccessfully;

    public bool IsValid => !_released;

    public object? Result => Task.IsCompletedSuccessfully ? Task.Result : null;

    public void Release()
    {
        if (_released)
            return;
        _released = true;
        release?.Invoke();
    }
}

/// <summary>A download of the bundles one name needs, with its progress.</summary>
public sealed class DownloadHandle(Task download, Func<float> percent)
{
    public Task Task { get; } = download;

    public float PercentComplete => percent();

    public void Release() { }
}
