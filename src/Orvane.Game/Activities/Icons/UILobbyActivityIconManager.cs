/*
 * Builds and keeps the lobby icons of one place. Init sends the activities that already have a
 * lobby icon part through AddIcon and then subscribes it to later starts, so both routes share one
 * place filter and one asynchronous load. LoadIcon lists an icon in _icons only once its node is
 * loaded, injected and parented, and RemoveIcon works on that same list. OnDestroyed unsubscribes
 * and clears _activityManager, which a load still waiting reads as its sign to stop.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board;
using Orvane.Schema;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// The lobby's icon strip of one place: an icon for every running activity whose lobby icon part names this place,
/// highest sorting order first; icons come as activities start and go when they end.
/// </summary>
public sealed class UILobbyActivityIconManager : UIActivityIconManager
{
    public EnumActivityLobbyIconPlace _place;

    private readonly List<Entry> _icons = [];
    private object[] _deps = [];
    private IActivityManager? _activityManager;
    /// <summary>
    /// Kept because unsubscribing needs an equal delegate: a second lambda written in OnDestroyed
    /// would not match the one Init added.
    /// </summary>
    private Action<IActivity>? _onStarted;

    private sealed class Entry(IActivity activity, uint sortingOrder) : IActivityIconEntry
    {
        public IActivity Activity { get; } = activity;
        public uint SortingOrder { get; } = sortingOrder;
        public Node? Icon { get; set; }
    }

    public IReadOnlyList<Node> Icons => _icons.Where(e => e.Icon is not null).Select(e => e.Icon!).ToList();

    /// <summary>The shown icons with the activity each stands for, in their order.</summary>
    public IReadOnlyList<IActivityIconEntry> Entries => _icons.Where(e => e.Icon is not null).ToList();

    public override void Init(IFactory factory, object[] deps)
    {
        _deps = deps;
        _activityManager = factory.Get<IActivityManager>();
        var parts = new List<ActivityLobbyIconPart>();
        _activityManager.FillAllImplementations(parts);
        foreach (var part in parts)
            AddIcon(factory, part.Activity);
        _onStarted = activity => AddIcon(factory, activity);
        _activityManager.OnActivityStarted += _onStarted;
        _activityManager.OnActivityEnded += RemoveIcon;
    }

    public bool SpecialCheckForAddIcon(ActivityLobbyIconPart part) => part.Proto.place == _place;

    protected override void OnDestroyed()
    {
        if (_activityManager is not null)
        {
            _activityManager.OnActivityStarted -= _onStarted;
            _activityManager.OnActivityEnded -= RemoveIcon;
        }
        // AddIcon and the check after the await in LoadIcon both take null here as the end of the
        // strip.
        _activityManager = null;
    }

    private void AddIcon(IFactory factory, IActivity activity)
    {
        if (_activityManager is null)
            return;
        if (activity.FindImplementation<ActivityLobbyIconPart>() is { } part && SpecialCheckForAddIcon(part))
            LoadIcon(factory, activity, part).Forget();
    }

    private async Task LoadIcon(IFactory factory, IActivity activity, ActivityLobbyIconPart part)
    {
        if (DestroyToken.IsCancellationRequested)
            return;
        var entry = new Entry(activity, part.SortingOrder);
        Node? icon;
        try
        {
            icon = await Assets.RequestAsync(part.Prefab, new Assets.Params(true, null, CanBeNull: true));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // The screen may have gone during the await; the loaded node has no parent yet, so it is
        // destroyed here by hand.
        if (DestroyToken.IsCancellationRequested || _activityManager is null)
        {
            icon?.Destroy();
            return;
        }
        if (icon is null)
        {
            Log.Error("Could not load the icon template: " + part.Prefab);
            return;
        }
        entry.Icon = icon;
        // The template gets the screen's own dependencies, then the activity and its parts, and is
        // parented only after that.
        factory.InjectRecursive(icon, [.. _deps, activity, .. activity.Parts]);
        icon.SetParent(Node, false);
        _icons.Add(entry);
        Sort();
    }

    private void Sort() => ActivityIconOrder.Sort(_icons);

    private void RemoveIcon(IActivity activity) => ActivityIconOrder.Remove(_icons, activity);
}
