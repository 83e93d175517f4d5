using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Migrations;

/// <summary>A migration whose id is hashed from its description; saved games store these ids, so the hash never changes.</summary>
public abstract class ClientMigrationBase(string uuid) : IClientMigration
{
    private readonly ulong _uuid = IdOf(uuid);

    public abstract ClientMigrationType GetMigrationType();

    public ulong GetId() => _uuid;

    public abstract Task AsyncApply(CancellationToken cancellationToken, Action<ulong> onComplete);

    public abstract void DataGameApply(DataGame dataGame);

    /// <summary>Two djb2-style accumulators over alternate code units, combined; the signed result widened to 64 bits.</summary>
    public static ulong IdOf(string text)
    {
        uint first = 5381,
            second = 5381;
        for (var i = 0; i < text.Length && text[i] != 0; i += 2)
        {
            first = (first * 33) ^ text[i];
            if (i + 1 >= text.Length || text[i + 1] == 0)
                break;
            second = (second * 33) ^ text[i + 1];
        }
        var hash = unchecked(first + second * 1566083941u);
        return unchecked((ulong)(long)(int)hash);
    }
}

/// <summary>A migration that runs a task once; it counts as done only when the task ends uncancelled.</summary>
public abstract class AsyncClientMigrationBase(string uuid) : ClientMigrationBase(uuid)
{
    public override ClientMigrationType GetMigrationType() => ClientMigrationType.ASYNC;

    public override async Task AsyncApply(CancellationToken cancellationToken, Action<ulong> onComplete)
    {
        await DoApply(cancellationToken);
        if (!cancellationToken.IsCancellationRequested)
            onComplete(GetId());
    }

    public override void DataGameApply(DataGame dataGame) { }

    protected abstract Task DoApply(CancellationToken cancellationToken);
}

/// <summary>A migration that edits the loaded player state once, before any service reads it.</summary>
public abstract class DataGameClientMigrationBase(string uuid) : ClientMigrationBase(uuid)
{
    public override ClientMigrationType GetMigrationType() => ClientMigrationType.DATA_GAME;

    public override async Task AsyncApply(CancellationToken cancellationToken, Action<ulong> onComplete)
    {
        if (World.Current is { } world)
            await world.Waits.NextFrame(cancellationToken);
    }
}
