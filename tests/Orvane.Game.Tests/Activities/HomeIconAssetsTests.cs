using System.Runtime.CompilerServices;
using Orvane.Content;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Shell.States;
using Orvane.Schema;
using Orvane.Testing;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities;

/// <summary>Runs alone: it swaps the process-wide asset catalogue that every game start reads.</summary>
[CollectionDefinition(nameof(HomeIconAssetsTests), DisableParallelization = true)]
[Collection(nameof(HomeIconAssetsTests))]
public sealed class HomeIconAssetsTests : IDisposable
{
    /// <summary>
    /// The icon part needs a window manager to be built, but this test opens no window, so creating
    /// one throws.
    /// </summary>
    private sealed class NoWindows : IUIWindowManager
    {
        public event Action<UIWindowBase>? OnShowWindow;

        public UIWindowBase New(Type type, string prefab) => throw new NotSupportedException();

        public void OpenSync(UIWindowBase wnd) => OnShowWindow?.Invoke(wnd);

        public Task<UIWindowBase> OpenAsync(UIWindowBase wnd) => throw new NotSupportedException();

        public UIWindowBase? Find(Type type, UIWindowState windowStateMask = UIWindowState.Open) => null;

        public void Close(UIWindowBase wnd, bool immediately = false) { }

        public void BringToFront(UIWindowBase wnd) { }

        public void OnShowWindowHandler(UIWindowBase wnd) { }

        public void OnCloseWindowHandler(UIWindowBase wnd) { }
    }

    /// <summary>
    /// An asset counts as cached once its key is in the set, which lets the test choose the moment
    /// of arrival.
    /// </summary>
    private sealed class Downloads : IAssetDownloadOptimizer
    {
        public readonly HashSet<string> Here = [];

        public bool IsCached(string assetKey) => Here.Contains(assetKey);

        public void Downloaded(string assetKey) => Here.Add(assetKey);
    }

    /// <summary>
    /// Field initialisers run before the test body, so this holds the optimizer that stood before
    /// the test replaced it.
    /// </summary>
    private readonly IAssetDownloadOptimizer? _previous = AddressableLoader.DownloadOptimizer;

    /// <summary>
    /// xUnit calls this after the test even when an assertion failed, so the swapped statics do not
    /// reach later tests.
    /// </summary>
    public void Dispose()
    {
        AddressableLoader.DownloadOptimizer = _previous;
        AddressableAssetsEntries.Load("{\"Addresses\":[]}", "{\"Addresses\":[]}");
    }

    [Fact]
    public void A_home_icon_that_is_downloaded_on_demand_holds_its_event_back_only_until_it_arrives()
    {
        // The icon's key stands in both lists, and the part then reports it as a remote asset.
        AddressableAssetsEntries.Load(
            "{\"Addresses\":[\"liveops/kite_icon\"]}",
            "{\"Addresses\":[\"liveops/kite_icon\"]}"
        );
        var downloads = new Downloads();
        AddressableLoader.DownloadOptimizer = downloads;
        var activity = new Activity(3, new ProtoActivity { strid = "@events/kites" }, new ManualClock(1_700_000_000));
        var icon = new ActivityMainMenuIconPart(
            activity,
            new ProtoActivityMainMenuIconPart { icon = new ConfMainMenuIcon { icon_prefab = "liveops/kite_icon" } },
            new NoWindows(),
            // Only its state events are heard here; the lobby and board it would build play no part.
            (GameplayStateMachine)RuntimeHelpers.GetUninitializedObject(typeof(GameplayStateMachine))
        );
        activity.Assign(icon);
        activity.SetupParts();
        activity.ChangeState(EnumActivityState.INCOMING);

        // This tick would activate the event if the icon were cached.
        activity.Tick();
        Assert.Equal(EnumActivityState.INCOMING, activity.State);
        Assert.Equal(["liveops/kite_icon"], icon.RemoteAssets);
        Assert.True(((IActivityRemoteAssetsLoaderPart)icon).IsPreloadAssetsOnStart);
        Assert.False(icon.IsAssetsLoaded());

        // Only the cache changes between the two ticks, so the move to ACTIVE can come from
        // nothing else.
        downloads.Downloaded("liveops/kite_icon");
        activity.Tick();
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        Assert.True(icon.CanShowIcon());
    }
}
