using Orvane.Schema;

namespace Orvane.Game.Migrations;

/// <summary>What a client migration does: run a task once, or edit the loaded player state once.</summary>
public enum ClientMigrationType
{
    ASYNC = 0,
    DATA_GAME = 1,
}

/// <summary>A one-off fix applied to every player exactly once, known by the id of its description.</summary>
public interface IClientMigration
{
    ClientMigrationType GetMigrationType();

    ulong GetId();

    Task AsyncApply(CancellationToken cancellationToken, Action<ulong> onComplete);

    void DataGameApply(DataGame dataGame);
}
