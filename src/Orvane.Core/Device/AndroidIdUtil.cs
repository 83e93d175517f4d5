namespace Orvane.Core;

/// <summary>Looks the Android id up once per process; off Android it is empty.</summary>
public static class AndroidIdUtil
{
    private static string? _cached;
    private static readonly MergeTaggedLogger _log = new("AndroidIdUtil", true);

    public static string GetAndroidId() => _cached ??= Resolve();

    // This build has no bridge to the Android system, so on Android too the id is reported as unavailable.
    public static string Resolve()
    {
        if (!Platform.IsAndroid())
        {
            _log.Debug("Not running on Android, no Android ID");
            return "";
        }
        _log.Error("Attempt to retrieve Android ID failed with an exception: the Android bridge is not available");
        return "";
    }
}
