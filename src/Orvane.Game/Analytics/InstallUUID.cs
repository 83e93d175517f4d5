using Orvane.Core;

namespace Orvane.Game.Analytics;

/// <summary>The id of this installation.</summary>
public interface IInstallID
{
    string GetInstallID();
}

/// <summary>A random id made on the first start and kept in the stored preferences.</summary>
public sealed class InstallUUID : IInstallID
{
    private static readonly TaggedLogger _log = new("InstallUUID", false);
    private readonly PrefString _installId = new("Orvane_Analytic_InstallID", "");

    public string GetInstallID()
    {
        var id = _installId.Get();
        if (id.Length > 0)
            return id;
        id = Guid.NewGuid().ToString("D");
        _log.Info("Created install id '" + id + "'");
        _installId.Update(id);
        return id;
    }
}
