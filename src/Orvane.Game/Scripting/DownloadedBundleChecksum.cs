using Orvane.Content;

namespace Orvane.Game.Scripting;

/// <summary>
/// The checksum a downloaded script bundle must have: the one its own layer's manifest lists, read afresh, as that is
/// the file the store serves. A shipped bundle is part of the installation and has none to meet.
/// </summary>
public static class DownloadedBundleChecksum
{
    public static uint? Of(ExtFiles.Track track, string path)
    {
        if (!track.ExistsOverride(path))
            return null;
        var item = ExtFiles.FindFile(track.GetManifest(ExtFiles.Mode.OVER), path)
            ?? throw new KeyNotFoundException("The downloaded manifest does not list " + path);
        return item.crc;
    }
}
