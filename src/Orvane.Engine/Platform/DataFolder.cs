namespace Orvane.Engine;

/// <summary>The player's data folder: where it is by default, and the lock that lets one game at a time use it.</summary>
public static class DataFolder
{
    public const string LockFileName = ".lock";

    /// <summary>The per-user folder for an application, under the system's local application data.</summary>
    public static string Default(string applicationName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), applicationName);

    /// <summary>Creates the folder if needed, readable by its owner only.</summary>
    public static void EnsureOwnerOnly(string directory)
    {
        if (Directory.Exists(directory))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(directory);
        else
            Directory.CreateDirectory(
                directory,
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            );
    }

    /// <summary>Takes the folder's lock, or answers null when another game holds it. Dispose to release.</summary>
    public static IDisposable? TryLock(string directory)
    {
        EnsureOwnerOnly(directory);
        try
        {
            return new FileStream(
                Path.Combine(directory, LockFileName),
                FileMode.OpenOrCreate,
                FileAccess.ReadWrite,
                FileShare.None,
                1,
                FileOptions.DeleteOnClose
            );
        }
        catch (IOException)
        {
            return null;
        }
    }
}
