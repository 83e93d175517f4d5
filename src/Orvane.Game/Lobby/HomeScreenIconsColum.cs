/*
 * Fills one side's column with event icons, working from the keepers handed to it on each update.
 * An update filters and sorts the keepers, removes icons that no longer fit, loads the missing
 * templates in parallel and sorts the finished icons by weight. Names enter _spawnedIcons before
 * their load begins, while _icons holds only finished icons, so the two differ during a pass. New
 * icons stay inactive until EnableAllIcons is called. Adding an icon, or taking one out of _icons,
 * raises OnChangedIconsEvent, which HomeScreenIconsManager answers by calling UpdateIconsSize on
 * both columns.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Schema;

namespace Orvane.Game.Lobby;

/// <summary>
/// One column of the home screen's event icons: it picks the keepers of its side, at most six by weight, spawns
/// their templates, drops the ones no longer wanted, and pads itself with fillers to the other column's height.
/// </summary>
public sealed class HomeScreenIconsColum : Component, IInjectionTarget
{
    public const int MAX_AMOUNT_IN_COLUMN = 6;

    [Inject]
    private IFactory? _factory = null;

    public EnumMainMenuColum ColumType;

    /// <summary>The template of an invisible filler that keeps the two columns equally tall.</summary>
    public Node? _dummy;

    private readonly List<Node> _spawnedDummy = new(MAX_AMOUNT_IN_COLUMN);
    private readonly List<HomeScreenIconBase> _icons = new(MAX_AMOUNT_IN_COLUMN);
    private readonly List<string> _spawnedIcons = new(MAX_AMOUNT_IN_COLUMN);
    private readonly List<Task> _spawnTasks = new(MAX_AMOUNT_IN_COLUMN);
    private bool _animationsPaused;
    private TaggedLogger? _logger;

    public event Action<EnumMainMenuColum>? OnChangedIconsEvent;

    /// <summary>
    /// Raised once per pass, after sorting, and only when the pass had something to spawn.
    /// </summary>
    public event Action<EnumMainMenuColum>? OnSpawnedIconsEvent;

    /// <summary>
    /// This is the live list, not a copy: it changes as icons arrive or go, and is in weight order
    /// only after a pass has sorted it.
    /// </summary>
    public IReadOnlyList<HomeScreenIconBase> Icons => _icons;

    /// <summary>Icons spawned or on their way: what the fillers are balanced against.</summary>
    public int SpawnedIconsCount => _spawnedIcons.Count;

    public int DummyCount => _spawnedDummy.Count;

    public bool AnimationsPaused => _animationsPaused;

    /// <summary>
    /// Built on first use because the tag contains ColumType, a public field that can be set after
    /// construction; changing ColumType later leaves the tag as it was.
    /// </summary>
    private TaggedLogger Logger =>
        _logger ??= new TaggedLogger(string.Format("[HomeScreenIcons] HomeScreenIconsColum {0}.", ColumType), true);

    public async Task TryToUpdateColumn(IReadOnlyList<IHomeScreenIconKeeper> allKeepers)
    {
        var mine = allKeepers
            .Where(k => k.IconConfig is { } conf && conf.column == ColumType && k.CanShowIconHandler())
            .ToList();
        if (mine.Count == 0)
        {
            // With no keepers nothing counts as wanted, so this empties the column.
            RemoveRottenIcons(mine);
            return;
        }
        // Ascending weight means the cut below keeps the six lightest: of eight keepers,
        // RemoveRange(6, 2) drops the two heaviest. List.Sort is not stable, so keepers of equal
        // weight have no guaranteed order.
        mine.Sort((a, b) => a.IconConfig!.weight.CompareTo(b.IconConfig!.weight));
        if (mine.Count > MAX_AMOUNT_IN_COLUMN)
            mine.RemoveRange(MAX_AMOUNT_IN_COLUMN, mine.Count - MAX_AMOUNT_IN_COLUMN);
        await UpdateColum(mine);
    }

    public void EnableAllIcons()
    {
        foreach (var icon in _icons)
            if (!icon.IsDestroyed)
                icon.Node.SetActive(true);
    }

    /// <summary>Takes out, between full updates, the icons that must hide as soon as their keeper says no.</summary>
    public void SoftRemoveIcons()
    {
        // Runs backwards because RemoveIcon shortens the list at i.
        for (var i = _icons.Count - 1; i >= 0; i--)
            if (_icons[i].ForceHide && !_icons[i].CanShowIcon())
                RemoveIcon(i);
    }

    public void RemoveIcon(int i)
    {
        if (i < 0 || i >= _icons.Count)
            return;
        var icon = _icons[i];
        Logger.Debug("Remove icon " + icon.SpawnedIcon);
        _spawnedIcons.Remove(icon.SpawnedIcon);
        // RemoveRottenIcons may have released and destroyed this node already; the check keeps
        // OnRelease from running twice.
        if (!icon.Node.IsDestroyed)
        {
            icon.OnRelease();
            icon.Node.SetParent(null);
            icon.Node.Destroy();
        }
        _icons.RemoveAt(i);
        // Comes last because listeners read SpawnedIconsCount, which must already be without this
        // icon.
        OnChangedIconsEvent?.Invoke(ColumType);
    }

    /// <summary>Pads or trims the fillers so that this column is as tall as one with <paramref name="count"/> icons.</summary>
    public void UpdateIconsSize(int count)
    {
        // With three icons, no fillers and a count of 5, two fillers are added; if the count then
        // drops to 4, one is removed.
        var own = SpawnedIconsCount + _spawnedDummy.Count;
        if (own == count)
            return;
        if (count > own)
        {
            for (var i = own; i < count; i++)
                SpawnDummy();
            return;
        }
        // Only fillers are ever trimmed, so a column with more icons than count stays taller.
        for (var i = own - count; i > 0 && _spawnedDummy.Count > 0; i--)
            DestroyDummy(_spawnedDummy.Count - 1);
    }

    public void PauseMajorAnimation(bool pause)
    {
        if (_animationsPaused == pause)
            return;
        Logger.Debug("Major animation paused {0}", pause);
        _animationsPaused = pause;
    }

    public void UpdateStaticInfo()
    {
        foreach (var icon in _icons)
            icon.UpdateStaticData();
    }

    public bool CanSkip(ref string skipReason)
    {
        foreach (var icon in _icons)
            if (!icon.IsSkippable())
            {
                // Appends rather than assigns, since the manager passes one string through both
                // columns; only the first blocking icon is named.
                skipReason += icon.Node.Name + " ";
                return false;
            }
        return true;
    }

    public HomeScreenIconBase? TryGetIconWithPrefabName(string name) =>
        string.IsNullOrEmpty(name) ? null : _icons.FirstOrDefault(icon => icon.IconPrefab == name);

    private async Task UpdateColum(List<IHomeScreenIconKeeper> keepers)
    {
        RemoveRottenIcons(keepers);
        // Positions are taken before the filter, so icons already present still count: for A, B, C
        // with B present, A keeps 0 and C keeps 2.
        var toSpawn = keepers
            .Select((keeper, position) => (keeper, position))
            .Where(k => !_spawnedIcons.Contains(k.keeper.IconConfig!.icon_prefab))
            .ToList();
        Logger.Debug("Icons to spawn {0}", toSpawn.Count);
        if (toSpawn.Count == 0)
            return;
        _spawnTasks.Clear();
        foreach (var (keeper, position) in toSpawn)
        {
            _spawnedIcons.Add(keeper.IconConfig!.icon_prefab);
            _spawnTasks.Add(SpawnIcon(keeper, position));
        }
        await WaitForAllIconsSpawned();
    }

    private async Task WaitForAllIconsSpawned()
    {
        try
        {
            // The token ends only the wait when the column is destroyed; each SpawnIcon still
            // running disposes of its own node.
            await Task.WhenAll(_spawnTasks).WaitAsync(DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (IsDestroyed)
            return;
        // Loads finish in any order and each inserts at the front, so weight order is restored
        // here, before listeners are told.
        _icons.Sort((a, b) => a.Weight.CompareTo(b.Weight));
        OnSpawnedIconsEvent?.Invoke(ColumType);
        foreach (var child in Node.Children)
            if (child.GetComponent<HomeScreenIconBase>() is { } icon && !_spawnedIcons.Contains(icon.IconPrefab))
                Error.Assert(false, "Unconfirmed icon was found " + icon.Node.Name);
    }

    private async Task SpawnIcon(IHomeScreenIconKeeper keeper, int id)
    {
        var name = keeper.IconConfig!.icon_prefab;
        Node? spawned;
        try
        {
            spawned = await Assets.RequestAsync(
                name,
                new Assets.Params(true, Node, WorldPositionStays: false, CanBeNull: true)
            );
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // The column went away during the load, so the node that arrived is destroyed here instead
        // of being registered.
        if (DestroyToken.IsCancellationRequested)
        {
            spawned?.Destroy();
            return;
        }
        if (spawned?.GetComponent<HomeScreenIconBase>() is not { } icon)
        {
            Logger.Error("Can't create " + name + " for some reasons");
            spawned?.Destroy();
            return;
        }
        foreach (var graphic in spawned.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Enabled = true;
        spawned.SiblingIndex = id + 1;
        spawned.LocalScale = System.Numerics.Vector3.One;
        _factory?.InjectRecursive(spawned);
        icon.SpawnedIcon = name;
        // Init runs after injection and with SpawnedIcon set, but before IconKeeper is assigned,
        // so it cannot rely on the keeper.
        icon.Init();
        icon.IconKeeper = keeper;
        // The list is sorted by weight once every spawn of the pass has ended.
        _icons.Insert(0, icon);
        // With six names or fewer the lower bound is zero or less (four names give -2), so all
        // fillers go; the event below lets the listener pad again.
        for (var i = _spawnedDummy.Count - 1; i >= 0 && i >= SpawnedIconsCount - MAX_AMOUNT_IN_COLUMN; i--)
            DestroyDummy(i);
        // Keeps the icon hidden until the manager has updated both columns and calls
        // EnableAllIcons.
        spawned.SetActive(false);
        Logger.Debug("Spawned icon {0} on index {1}", name, 0);
        OnChangedIconsEvent?.Invoke(ColumType);
    }

    private void RemoveRottenIcons(List<IHomeScreenIconKeeper> keepers)
    {
        bool Wanted(string name) => keepers.Any(k => k.IconConfig?.icon_prefab == name);
        // This pass walks the node tree and matches by SpawnedIcon; it leaves _icons alone, so
        // destroyed entries remain there for the next loop.
        foreach (var icon in Node.GetComponentsInChildren<HomeScreenIconBase>())
            if (!Wanted(icon.SpawnedIcon))
            {
                _spawnedIcons.Remove(icon.SpawnedIcon);
                icon.OnRelease();
                icon.Node.SetParent(null);
                icon.Node.Destroy();
            }
        // Clears those leftovers and also asks CanShowIcon again, so an icon whose keeper is still
        // listed can go too.
        for (var i = _icons.Count - 1; i >= 0; i--)
        {
            var icon = _icons[i];
            if (icon.IsDestroyed || !icon.CanShowIcon() || !Wanted(icon.IconPrefab))
                RemoveIcon(i);
        }
    }

    private void SpawnDummy()
    {
        if (_dummy is null)
            return;
        var dummy = _dummy.Clone(_dummy.Parent);
        dummy.LocalPosition = _dummy.LocalPosition;
        dummy.LocalRotation = _dummy.LocalRotation;
        dummy.LocalScale = _dummy.LocalScale;
        dummy.SetActive(true);
        _spawnedDummy.Add(dummy);
        Logger.Debug("Spawn dummy");
    }

    private void DestroyDummy(int index)
    {
        _spawnedDummy[index].Destroy();
        _spawnedDummy.RemoveAt(index);
        Logger.Debug("Destroy dummy");
    }
}
