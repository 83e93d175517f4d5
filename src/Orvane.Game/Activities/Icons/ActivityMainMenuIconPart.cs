using Orvane.Content;
using Orvane.Core;
using Orvane.Game.Lobby;
using Orvane.Game.Shell.States;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Icons;

/// <summary>A part that may veto its activity's home-screen icon; every one must agree.</summary>
public interface IHomeScreenIconShowChecker
{
    bool CanShowIcon();
}

/// <summary>A part whose visuals are downloaded on demand; it says which, and whether they are here yet.</summary>
public interface IActivityRemoteAssetsLoaderPart
{
    List<string> RemoteAssets { get; }

    bool IsAssetsLoaded();

    bool IsPreloadAssetsOnStart => false;
}

/// <summary>
/// The activity's icon on the home screen. A finished activity whose icon stands on the visible home screen waits
/// to leave until the player goes to the board, the game pauses or the home screen is hidden, unless the icon is
/// forced to hide.
/// </summary>
[ActivityPart(typeof(ProtoActivityMainMenuIconPart))]
public sealed class ActivityMainMenuIconPart(
    IActivity activity,
    ProtoActivityMainMenuIconPart proto,
    IUIWindowManager ui,
    GameplayStateMachine gameplayStateMachine
)
    : IActivityPart,
        IActivityFinalizePart,
        IActivityAfterTickPart,
        IHomeScreenIconKeeper,
        IActivityPausePart,
        IActivityActivatePart,
        IActivityRemoteAssetsLoaderPart,
        IDisposable
{
    private readonly List<string> _remoteAssets = [];
    private bool _isRemoteAsset;
    private bool _canFinalize;
    private bool _subscribed;
    private UIMainMenuWindow? _mainMenuWindow;

    public IActivity Activity { get; } = activity;

    public ProtoActivityMainMenuIconPart Proto => proto;

    public ConfMainMenuIcon? IconConfig => proto.icon;

    /// <summary>Bound by the plate of the home-screen icon; the event's own parts fill it.</summary>
    public MainMenuIconPlateStateViewModel PlateStateViewModel { get; } = new();

    public string? IconTemplate => proto.icon?.icon_prefab;

    public void Setup()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        ui.OnShowWindow += OnShowWindow;
        gameplayStateMachine.OnStateEnter += OnStateEnter;
        _isRemoteAsset = IconTemplate is { Length: > 0 } template && AddressableAssetsEntries.IsRemote(template);
        if (_isRemoteAsset)
            _remoteAssets.Add(IconTemplate!);
    }

    public List<string> RemoteAssets => _remoteAssets;

    public bool IsPreloadAssetsOnStart => true;

    /// <summary>A downloaded icon counts as here from then on, so the event it belongs to can start.</summary>
    public bool IsAssetsLoaded()
    {
        if (_isRemoteAsset && AddressableLoader.DownloadOptimizer?.IsCached(IconTemplate!) == true)
            _isRemoteAsset = false;
        return !_isRemoteAsset;
    }

    public void Tick() { }

    public bool TryFinalize()
    {
        var answer = !HomeScreenVisible() || _canFinalize || proto.icon.force_hide;
        _canFinalize = false;
        return answer;
    }

    public void AfterTick() => SetFinalizeState(false);

    public void Pause(bool pause)
    {
        if (pause)
            SetFinalizeState(true);
    }

    public bool TryActivate() => IsAssetsLoaded() && (!proto.wait_icon_for_activate || CheckActiveIcon());

    public bool CanShowIconHandler() => CanShowIcon();

    public bool CanShowIcon()
    {
        if (!IsAssetsLoaded())
            return false;
        var checkers = Activity.FindAllImplementations<IHomeScreenIconShowChecker>();
        if (checkers.Count == 0)
            return (proto.wait_icon_for_activate && Activity.State == EnumActivityState.INCOMING)
                || Activity.State == EnumActivityState.ACTIVE;
        foreach (var checker in checkers)
            if (!checker.CanShowIcon())
                return false;
        return Activity.State != EnumActivityState.ARCHIVE;
    }

    /// <summary>The home-screen icon that shows this part's template, while the home screen is up.</summary>
    public Orvane.Engine.Node? GetActiveIcon()
    {
        if (!HomeScreenVisible() || _mainMenuWindow!.Screen?.IconsManager is not { } icons)
            return null;
        return IconTemplate is { Length: > 0 } name ? icons.GetIconWithPrefab(name)?.Node : null;
    }

    public bool CheckActiveIcon() => GetActiveIcon() is { ActiveInHierarchy: true };

    public void Dispose()
    {
        if (_subscribed)
        {
            ui.OnShowWindow -= OnShowWindow;
            gameplayStateMachine.OnStateEnter -= OnStateEnter;
            _subscribed = false;
        }
        _remoteAssets.Clear();
        _mainMenuWindow = null;
    }

    private bool HomeScreenVisible() => _mainMenuWindow?.Visuals is { IsDestroyed: false, ActiveSelf: true };

    private void OnShowWindow(UIWindowBase window)
    {
        if (window is UIMainMenuWindow home)
            _mainMenuWindow = home;
    }

    private void OnStateEnter(IState state)
    {
        if (state is not IActivityIconsState)
            SetFinalizeState(true);
    }

    private void SetFinalizeState(bool value)
    {
        if (value)
            Log.Debug("[LOBBY_ICON_CHANGE_BUG] " + Activity.Proto.strid + " :: " + IconTemplate);
        _canFinalize = value;
    }
}
