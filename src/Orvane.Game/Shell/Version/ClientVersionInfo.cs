using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Shell.Version;

/// <summary>Writes the running build's version into the player state at every save, for the server and support.</summary>
public sealed class ClientVersionInfo : IPersistent<DataGame>
{
    public const int MaxLength = 16;

    public void Load(DataGame dataGame) { }

    public void Save(DataGame dataGame) =>
        dataGame.player.client_version =
            Settings.VERSION.Length > MaxLength ? Settings.VERSION[..MaxLength] : Settings.VERSION;
}
