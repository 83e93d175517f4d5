/*
 * Keeps the pendings in memory between Load and Save. The processor and the service read rows
 * through Get, change them, and hand them back through Update, which finds the place by IsEqual.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>The pending store: rows in arrival order, matched by id and purpose, settled ones dropped a week after.</summary>
public sealed class PendingsStorage(ITimeProvider timeProvider, MergeTaggedLogger logger) : IPendingsRepository
{
    private readonly List<DataPending> _cache = [];

    /// <summary>
    /// Any matches every purpose, and a null filter lets every row through. Matches come in a list
    /// of their own, so a caller can update the store while walking the result, as the processor
    /// does when it finishes a pending.
    /// </summary>
    public IReadOnlyList<DataPending> Get(EnumPendingPurpose purpose, Func<DataPending, bool>? filter)
    {
        // Polls mostly find nothing to report, so an empty read shares one empty array instead of a new list.
        List<DataPending>? found = null;
        foreach (var p in _cache)
            if ((purpose == EnumPendingPurpose.Any || p.purpose == purpose) && (filter?.Invoke(p) ?? true))
                (found ??= []).Add(p);
        return found ?? (IReadOnlyList<DataPending>)Array.Empty<DataPending>();
    }

    public void Add(DataPending pending)
    {
        if (_cache.Exists(p => p.IsEqual(pending)))
        {
            logger.Warn(
                string.Format(
                    "Add failed: pending with id={0} and purpose={1} already exists.",
                    pending.id,
                    pending.purpose
                )
            );
            return;
        }
        _cache.Add(pending);
    }

    public void Update(DataPending pending)
    {
        // The row is replaced where it stands, which keeps the arrival order. An unknown row is
        // not added, so a caller such as the service's merge first finds out whether to call
        // Update or Add.
        var at = _cache.FindIndex(p => p.IsEqual(pending));
        if (at < 0)
        {
            logger.Warn(
                string.Format(
                    "Update failed: pending with id={0} and purpose={1} not found.",
                    pending.id,
                    pending.purpose
                )
            );
            return;
        }
        _cache[at] = pending;
    }

    public void Load(DataGame dataGame)
    {
        // Loading replaces what was held. Expiry is tested only here, against one time for all
        // rows, so a row that expires during play stays until the next Load.
        _cache.Clear();
        var now = timeProvider.CurrentTimeStamp;
        foreach (var row in dataGame.pendings)
            if (!row.IsExpired(now))
                _cache.Add(row);
    }

    public void Save(DataGame dataGame)
    {
        // The target list is emptied first, so saving twice into the same game data does not
        // double the rows.
        dataGame.pendings.Clear();
        dataGame.pendings.AddRange(_cache);
    }
}
