/*
 * Turns an activity's list of key and window id records into a map once, at construction, and
 * opens windows from that map on request. Bound buttons call the parameterless methods, which go
 * through Show; Show screens out requests that cannot succeed and starts ShowAsync without
 * waiting. Callers that need the window itself await ShowAsync. Disposal sets a flag that both
 * paths check before opening anything.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Windows;

/// <summary>Opens an activity's screens by UI key, each from the window configuration the record maps it to.</summary>
[ActivityPart(typeof(ProtoActivityWindowsByConfigsPart))]
public sealed class ActivityWindowsByConfigsPart : IActivityPart, IViewModel, IDisposable
{
    private readonly IFactory _factory;
    /// <summary>
    /// Filled in the constructor and not changed afterwards, so a key missing at construction stays
    /// missing for the life of the part.
    /// </summary>
    private readonly Dictionary<EnumActivityUIKey, ConfUIWindow> _windowConfigs;
    private bool _disposed;

    public ActivityWindowsByConfigsPart(IActivity activity, ProtoActivityWindowsByConfigsPart proto, IFactory factory)
    {
        Activity = activity;
        _factory = factory;
        _windowConfigs = ResolveWindowConfigs(proto, factory);
    }

    public IActivity Activity { get; }

    /// <summary>The first record of a key wins; an unknown window id fails the part.</summary>
    public static Dictionary<EnumActivityUIKey, ConfUIWindow> ResolveWindowConfigs(
        ProtoActivityWindowsByConfigsPart proto,
        IFactory factory
    )
    {
        var configs = factory.Get<IConfigs>();
        var map = new Dictionary<EnumActivityUIKey, ConfUIWindow>(proto.window_configs.Count);
        foreach (var entry in proto.window_configs)
        {
            // The lookup comes before the duplicate check, so a repeated key still needs a window
            // id that resolves. With MAIN_UI mapped to A and then to B, both are looked up, B is
            // logged and dropped, and the map keeps A.
            var conf = configs.Get<ConfUIWindow>(entry.window_config);
            if (!map.TryAdd(entry.ui_key, conf))
                Log.Error(string.Format("[ActivityWindowsPart] Duplicate ui_key: {0}", entry.ui_key));
        }
        return map;
    }

    public bool HasWindow(EnumActivityUIKey key) => _windowConfigs.ContainsKey(key);

    /// <summary>
    /// On false, config holds only a default despite its non-nullable type, so test the result
    /// first.
    /// </summary>
    public bool TryGetConfig(EnumActivityUIKey key, out ConfUIWindow config) =>
        _windowConfigs.TryGetValue(key, out config!);

    public IReadOnlyCollection<EnumActivityUIKey> GetAllKeys() => _windowConfigs.Keys;

    public Task<UIFromConfWindow?> ShowAsync(EnumActivityUIKey key) => ShowAsync<UIFromConfWindow>(key);

    public async Task<T?> ShowAsync<T>(EnumActivityUIKey key)
        where T : UIFromConfWindow
    {
        if (_disposed)
        {
            Log.Warn(string.Format("[ActivityWindowsPart] Show called after dispose: {0}", key));
            return null;
        }
        if (_windowConfigs.TryGetValue(key, out var conf))
            return await UIFromConfWindow.SetupAndOpenAsync<T>(
                _factory,
                conf,
                null,
                [Activity],
                new ActivityWindowAssets(Activity, key)
            );
        Log.Error(
            "[ActivityWindowsPart] Config not found: "
                + string.Format("key={0}, activity={1}", key, Activity.Proto.name)
        );
        return null;
    }

    public bool Show(EnumActivityUIKey key) => Show<UIFromConfWindow>(key);

    /// <summary>
    /// True means only that opening has begun: the task is not awaited, and its window or null
    /// result is lost here. Unlike ShowAsync, a missing key or a disposed part gives false without
    /// a log entry.
    /// </summary>
    public bool Show<T>(EnumActivityUIKey key)
        where T : UIFromConfWindow
    {
        if (_disposed || !HasWindow(key))
            return false;
        ShowAsync<T>(key).Forget();
        return true;
    }

    [BindableMethod]
    public void ShowMainScreen() => Show(EnumActivityUIKey.MAIN_UI);

    [BindableMethod]
    public void ShowStartScreen() => Show(EnumActivityUIKey.START_UI);

    [BindableMethod]
    public void ShowEndScreen() => Show(EnumActivityUIKey.END_UI);

    [BindableMethod]
    public void ShowRulesScreen() => Show(EnumActivityUIKey.RULES_UI);

    [BindableMethod]
    public void ShowRewardsListScreen() => Show(EnumActivityUIKey.REWARDS_LIST_UI);

    public void Setup() { }

    public void Tick() { }

    /// <summary>
    /// Blocks later opens only; windows already open are not closed, and the key lookups still
    /// answer.
    /// </summary>
    public void Dispose() => _disposed = true;
}
