using System.Runtime.InteropServices;
using System.Text;

namespace Orvane.Core;

/// <summary>
/// The device identity of a desktop: a random id made on first run and kept in the player's data folder, so that
/// the id, the preferences and the save move and vanish together.
/// </summary>
public sealed class ProfileDeviceInfo : IDeviceInfo
{
    public const string FileName = "device.id";

    public ProfileDeviceInfo(string dataFolder)
    {
        Orvane.Engine.DataFolder.EnsureOwnerOnly(dataFolder);
        DeviceUniqueIdentifier = ReadOrCreate(Path.Combine(dataFolder, FileName));
    }

    public string DeviceUniqueIdentifier { get; }

    public string DeviceModel { get; } = RuntimeInformation.OSDescription;

    private static string ReadOrCreate(string path)
    {
        if (
            File.Exists(path)
            && File.ReadAllText(path).Trim() is { Length: 32 } stored
            && Guid.TryParseExact(stored, "N", out _)
        )
            return stored;
        var id = Guid.NewGuid().ToString("N");
        new ReplacedFile(path, path + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite).Write(
            Encoding.ASCII.GetBytes(id)
        );
        return id;
    }
}
