/*
 * Holds the player's addresses in a dictionary by source and in a list by registration time, and
 * moves them to and from the saved rows. A new source goes straight to its place in the list,
 * while a replaced address only marks the list stale, and the next ordered read rebuilds it from
 * the dictionary. Code that reads the list must therefore call EnsureSortedCache first. The
 * persistent subclass adds only the conversion of rows and leaves the keeping to its base.
 */
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Email;

/// <summary>One stored address: where it came from and when it was registered (Unix seconds).</summary>
public readonly record struct EmailItem(EnumEmailSource Source, string Email, long RegTime);

/// <summary>The player's addresses, at most one per source, newest first.</summary>
public interface IEmailStorage
{
    void Load(List<EmailItem> items);

    List<EmailItem> Save();

    void AddNew(EnumEmailSource source, string email, long time);

    bool TryGet(EnumEmailSource source, out string email);

    EmailItem TryGetAny();
}

/// <summary>Keeps the valid addresses by source, with a list by registration time for the newest one.</summary>
public class EmailStorage : IEmailStorage
{
    private readonly Dictionary<EnumEmailSource, EmailItem> _emailBySource = [];
    private readonly List<EmailItem> _sortedByTime = [];
    private bool _isSortedCacheDirty;

    /// <summary>
    /// Replaces whatever was kept. Validity is tested without blanks, but the item is kept as
    /// given, so an address may still hold spaces here until Save strips them.
    /// </summary>
    public virtual void Load(List<EmailItem> items)
    {
        Clear();
        foreach (var item in items)
            if (!string.IsNullOrEmpty(item.Email) && item.Email.WithoutBlanks().IsValidEmail())
                AddToCache(item);
    }

    /// <summary>The addresses newest first, as kept: blanks and empty ones included.</summary>
    protected IReadOnlyList<EmailItem> SortedByTime()
    {
        // The result is the live list, not a copy: a later AddNew or Load changes it under the
        // reader.
        EnsureSortedCache();
        return _sortedByTime;
    }

    public virtual List<EmailItem> Save()
    {
        EnsureSortedCache();
        return
        [
            .. _sortedByTime
                .Where(item => !string.IsNullOrEmpty(item.Email))
                .Select(item => item with { Email = item.Email.WithoutBlanks() }),
        ];
    }

    public virtual void AddNew(EnumEmailSource source, string email, long time)
    {
        // A null address fails this test too, so it is dropped silently and an address already
        // kept for the source stays.
        if (!email.IsValidEmail())
            return;
        var item = new EmailItem(source, email.WithoutBlanks(), time);
        if (_emailBySource.ContainsKey(source))
        {
            // The list still holds the old item at its old time, so it needs a rebuild. The new
            // address wins even if its time is earlier.
            _emailBySource[source] = item;
            _isSortedCacheDirty = true;
        }
        else
            AddToCache(item);
    }

    public virtual bool TryGet(EnumEmailSource source, out string email)
    {
        var found = _emailBySource.TryGetValue(source, out var item);
        email = found ? item.Email : "";
        return found;
    }

    public virtual EmailItem TryGetAny()
    {
        // With nothing kept, the default item has a null Email, which callers must test before
        // they use it.
        EnsureSortedCache();
        return _sortedByTime.Count > 0 ? _sortedByTime[0] : default;
    }

    /// <summary>
    /// Tries both ends before searching the middle. With times 30 and 10 kept, 20 fits neither end,
    /// falls between them at i = 0 and is inserted at index 1, giving 30, 20, 10. A time equal to
    /// the newest goes in front.
    /// </summary>
    private void AddToCache(EmailItem item)
    {
        _emailBySource[item.Source] = item;
        if (_sortedByTime.Count == 0 || item.RegTime >= _sortedByTime[0].RegTime)
            _sortedByTime.Insert(0, item);
        else if (item.RegTime <= _sortedByTime[^1].RegTime)
            _sortedByTime.Add(item);
        else
            for (var i = 0; i < _sortedByTime.Count - 1; i++)
                if (_sortedByTime[i].RegTime >= item.RegTime && item.RegTime >= _sortedByTime[i + 1].RegTime)
                {
                    _sortedByTime.Insert(i + 1, item);
                    break;
                }
    }

    private void EnsureSortedCache()
    {
        if (!_isSortedCacheDirty)
            return;
        _sortedByTime.Clear();
        // The dictionary is the source of truth here; whatever the stale list held is discarded.
        _sortedByTime.AddRange(_emailBySource.Values);
        _sortedByTime.Sort((a, b) => b.RegTime.CompareTo(a.RegTime));
        _isSortedCacheDirty = false;
    }

    private void Clear()
    {
        _emailBySource.Clear();
        _sortedByTime.Clear();
        _isSortedCacheDirty = false;
    }
}

/// <summary>The address store as a part of the player state: rows of `player_email`, newest first.</summary>
public class PersistentEmailStorage : EmailStorage, IPersistent<DataGame>
{
    public virtual void Load(DataGame dataGame)
    {
        var items = new List<EmailItem>();
        foreach (var row in dataGame.player_email)
        {
            if (string.IsNullOrEmpty(row.email))
                continue;
            var email = row.email.WithoutBlanks();
            if (email.IsValidEmail())
                items.Add(new EmailItem(row.source, email, row.reg_time));
        }
        Load(items);
    }

    /// <summary>
    /// Clearing the rows first makes each save a full replacement, so repeated saves do not pile up
    /// rows. An address that is only blanks gets no row.
    /// </summary>
    public virtual void Save(DataGame dataGame)
    {
        // The rows of Save(), written straight from the kept list: a save every minute builds no list of its own.
        dataGame.player_email.Clear();
        var items = SortedByTime();
        for (var i = 0; i < items.Count; i++)
            if (!string.IsNullOrEmpty(items[i].Email) && items[i].Email.WithoutBlanks() is { Length: > 0 } email)
                dataGame.player_email.Add(
                    new DataPlayerEmail
                    {
                        source = items[i].Source,
                        email = email,
                        reg_time = items[i].RegTime,
                    }
                );
    }
}
