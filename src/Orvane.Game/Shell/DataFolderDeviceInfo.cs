using Orvane.Core;

namespace Orvane.Game.Shell;

/// <summary>
/// The desktop's device identity: a random identifier made once and kept in the player's data folder, so that it is
/// stable for that folder (the save's key is made from it) and says nothing about the machine.
/// </summary>
public sealed class DataFolderDeviceInfo : IDeviceInfo
{
    public const string FileName = "device_id";

    private DataFolderDeviceInfo(string id) => DeviceUniqueIdentifier = id;

    public string DeviceUniqueIdentifier { get; }

    public string DeviceModel => "Desktop " + Environment.OSVersion.Platform;

    public static DataFolderDeviceInfo Load(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var known) && known != Guid.Empty)
            return new DataFolderDeviceInfo(known.ToString("N"));
        var id = Guid.NewGuid().ToString("N");
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, id);
        File.Move(temporary, path, overwrite: true);
        return new DataFolderDeviceInfo(id);
    }
}
