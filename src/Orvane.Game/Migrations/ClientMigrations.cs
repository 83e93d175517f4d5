using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Migrations;

/// <summary>
/// The client migrations and the ids of those done, kept in the player state so that a migration done on one device
/// never runs again after a restore on another. Loads first of all persistent services, so that its state fixes
/// edit the fresh state before anyone reads it.
/// </summary>
public sealed class ClientMigrations : IPersistent<DataGame>, IDisposable
{
    private static readonly MergeTaggedLogger _log = new("ClientMigrations", true);

    private readonly CancellationTokenSource _shutdown = new();
    private readonly Dictionary<ulong, ulong> _completeMigration = new();
    private readonly List<IClientMigration> _migrations;
    private readonly Func<ILocalSave> _saveGameController;

    public ClientMigrations(Func<ILocalSave> saveGameController, IReadOnlyList<IClientMigration> migrations)
    {
        _saveGameController = saveGameController;
        _migrations = [.. migrations];
        CheckCollisionInMigrationsUUID();
    }

    /// <summary>The migrations of this release, in the order they run.</summary>
    public static List<IClientMigration> InitMigrations(IFactory factory, bool withServer)
    {
        List<IClientMigration> list = [new FixQuestLock(factory), new StoryQuestRestart()];
        // The likes fetch needs the server and the player's profile; without them it waits for a release that has them.
        if (withServer && factory.HasCreator(typeof(Profile.IProfileManager)))
            list.Add(new FetchLikesOnLogin(factory));
        return list;
    }

    public IReadOnlyCollection<ulong> Completed => _completeMigration.Keys;

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.client_migration)
            _completeMigration[row.id] = row.id;
        DataGameApply(dataGame);
    }

    private readonly KeptRows<DataClientMigration> _saved = new();

    public void Save(DataGame dataGame)
    {
        var rows = _saved.Start();
        foreach (var id in _completeMigration.Keys)
            rows.Add(new DataClientMigration { player_id = 0, id = id });
        dataGame.client_migration = _saved.Take(dataGame.client_migration);
    }

    public void DataGameApply(DataGame dataGame)
    {
        foreach (var migration in Pending(ClientMigrationType.DATA_GAME))
        {
            migration.DataGameApply(dataGame);
            _log.Debug(string.Format("Complete DataGame migration: {0}", migration.GetId()));
            _completeMigration[migration.GetId()] = migration.GetId();
        }
    }

    public void AsyncApply()
    {
        foreach (var migration in Pending(ClientMigrationType.ASYNC))
        {
            _log.Debug(string.Format("Run async migration: {0}", migration.GetId()));
            migration.AsyncApply(_shutdown.Token, OnComplete).Forget();
        }
    }

    public void OnComplete(ulong migrationId)
    {
        _log.Debug(string.Format("Complete async migration: {0}", migrationId));
        _completeMigration[migrationId] = migrationId;
        _saveGameController().SaveLocal();
    }

    public void Stop() => _shutdown.Cancel();

    /// <summary>The layer is torn down: running async migrations stop and stay pending for the next one.</summary>
    public void Dispose() => Stop();

    private List<IClientMigration> Pending(ClientMigrationType type) =>
        _migrations.Where(m => m.GetMigrationType() == type && !_completeMigration.ContainsKey(m.GetId())).ToList();

    private void CheckCollisionInMigrationsUUID()
    {
        var seen = new Dictionary<ulong, ClientMigrationType>();
        foreach (var migration in _migrations)
        {
            if (seen.TryGetValue(migration.GetId(), out var earlier))
                throw new InvalidOperationException(
                    string.Format("Migration uuid collision for {0} and {1}", migration.GetMigrationType(), earlier)
                );
            seen[migration.GetId()] = migration.GetMigrationType();
        }
    }
}
