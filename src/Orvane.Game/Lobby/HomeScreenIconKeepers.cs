using Orvane.Game.Activities;
using Orvane.Schema;

namespace Orvane.Game.Lobby;

/// <summary>Whatever offers one icon for the home screen's columns; an activity's main-menu icon part is one.</summary>
public interface IHomeScreenIconKeeper
{
    ConfMainMenuIcon? IconConfig { get; }

    bool CanShowIconHandler();
}

/// <summary>Something on the home screen whose reward animation may be cut short; the columns ask before skipping.</summary>
public interface IHomeScreenSkippableReward
{
    bool IsSkippable();
}

/// <summary>A supplier of home-screen icon keepers.</summary>
public interface IHomeScreenIconsSource : IDisposable
{
    List<IHomeScreenIconKeeper> GetIcons();
}

/// <summary>The keepers that the running activities offer.</summary>
public sealed class HomeScreenActivityIconsSource(IActivityManager? manager) : IHomeScreenIconsSource
{
    public List<IHomeScreenIconKeeper> GetIcons()
    {
        var keepers = new List<IHomeScreenIconKeeper>();
        if (manager is null)
            return keepers;
        // Events that started or ended since the last frame are settled before their icons are counted.
        manager.UpdateActivitiesStates();
        manager.FillAllImplementations(keepers);
        return keepers;
    }

    public void Dispose() { }
}

/// <summary>Asks the home screen to update its icon columns.</summary>
public readonly record struct NeedUpdateIconsEvent;

/// <summary>Tells that the icons of one home-screen column changed.</summary>
public readonly struct IconChangeEvent(EnumMainMenuColum columType)
{
    public readonly EnumMainMenuColum ColumType = columType;
}
