using Orvane.Game.Quests;
using Orvane.Records;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Tweaks;

/// <summary>The rows of the developer quest window: every chapter, each followed by its missions, and those shown.</summary>
public sealed class DebugQuestsWindowDataContainer : IViewModel
{
    private readonly List<DebugLocationData> _locations = [];
    private readonly List<IDebugQuestWindowData> _locsAndQuests = [];

    public DebugQuestsWindowDataContainer(QuestsManager questsManager, IConfigs configs, DebugQuestNotifier notifier)
    {
        foreach (var group in questsManager.Groups)
        {
            var location = new DebugLocationData(group, configs, notifier);
            location.OnClick += AddLocationsQuests;
            _locations.Add(location);
            _locsAndQuests.Add(location);
            _locsAndQuests.AddRange(location.Quests);
        }
    }

    public IReadOnlyList<DebugLocationData> Locations => _locations;

    /// <summary>The searchable list: each chapter row followed by its mission rows.</summary>
    public IReadOnlyList<IDebugQuestWindowData> LocsAndQuests => _locsAndQuests;

    public List<IDebugQuestWindowData> VisibleList { get; } = [];

    /// <summary>Raised when the shown rows change, for the views to rebuild.</summary>
    public event Action? Changed;

    /// <summary>Shows the given rows, or every chapter collapsed when none are given.</summary>
    public void UpdateVisibleList(IReadOnlyList<IDebugQuestWindowData>? visibleList)
    {
        VisibleList.Clear();
        foreach (var location in _locations)
            location.QuestsListOpened = false;
        VisibleList.AddRange(visibleList ?? _locations);
        Changed?.Invoke();
    }

    public void AddLocationsQuests(DebugLocationData location)
    {
        if (location.QuestsListOpened)
            OpenLocationsQuestsList(location);
        else
            CloseLocationsQuestsList(location);
    }

    public void OpenLocationsQuestsList(DebugLocationData location)
    {
        var at = ShownRowOf(location);
        if (at >= 0)
            VisibleList.InsertRange(at + 1, location.Quests);
        Changed?.Invoke();
    }

    public void CloseLocationsQuestsList(DebugLocationData location)
    {
        var at = ShownRowOf(location);
        if (at >= 0)
            VisibleList.RemoveRange(at + 1, Math.Min(location.Quests.Count, VisibleList.Count - at - 1));
        Changed?.Invoke();
    }

    private int ShownRowOf(DebugLocationData location) =>
        VisibleList.FindIndex(row => row.GetName() == location.GetName());
}
