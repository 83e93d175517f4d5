/*
 * Turns a UI key into a template name from the activity's record and opens that template as an
 * event window holding the activity's parts. The bindable methods and ShowScreen start the opening
 * without waiting, while the ShowUIAsync overloads complete once the window is open. Both routes
 * go through GetTemplate, and a missing or empty template means that no window is made.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>Opens an activity's screens by UI key, each as an event window of the template the record names.</summary>
[ActivityPart(typeof(ProtoActivitySimpleUI))]
public sealed class ActivitySimpleWindowsPart(IActivity activity, ProtoActivitySimpleUI proto, IUIWindowManager ui)
    : IActivityPart,
        IViewModel
{
    public IActivity Activity { get; } = activity;

    public string? GetTemplate(EnumActivityUIKey key)
    {
        // The first entry with the key wins, so a later duplicate is never reached. An entry with
        // an empty value is returned as it is, without the error below; callers therefore test for
        // empty as well as null.
        foreach (var entry in proto.list)
            if (entry.key == key)
                return entry.value;
        Log.Error(string.Format("Can't find activity simple ui with key {0}. Activity {1}", key, Activity.Proto.name));
        return null;
    }

    public List<EnumActivityUIKey> GetAllActivityUIKeys() => proto.list.Select(e => e.key).ToList();

    public bool ShowScreen(EnumActivityUIKey key)
    {
        // Checked here as well as in ShowUIAsync, because the forgotten task cannot tell the
        // caller that there was no template. True means the opening has begun, not that the window
        // is up.
        if (string.IsNullOrEmpty(GetTemplate(key)))
            return false;
        ShowUIAsync(key, null, true, true, null).Forget();
        return true;
    }

    public Task<ActivitySimpleWindow?> ShowUIAsync(
        EnumActivityUIKey key,
        Action? onOpen,
        bool unique,
        bool hasBackground,
        IReadOnlyList<string>? precacheTemplates
    ) => ShowUIAsync<ActivitySimpleWindow>(key, onOpen, unique, hasBackground, precacheTemplates);

    public async Task<T?> ShowUIAsync<T>(
        EnumActivityUIKey key,
        Action? onOpen,
        bool unique,
        bool hasBackground,
        IReadOnlyList<string>? precacheTemplates
    )
        where T : ActivitySimpleWindow
    {
        var template = GetTemplate(key);
        if (string.IsNullOrEmpty(template))
            return null;
        return await DoShowUIAsync<T>(template, onOpen, unique, hasBackground, precacheTemplates);
    }

    /// <summary>
    /// Places the window on a given sorting layer; background and uniqueness are both fixed to true
    /// here.
    /// </summary>
    public async Task<ActivitySimpleWindow?> ShowUIAsync(EnumActivityUIKey key, string sortingLayerOverride)
    {
        var template = GetTemplate(key);
        if (string.IsNullOrEmpty(template))
            return null;
        return await ActivitySimpleWindow.OpenWindowAsync<ActivitySimpleWindow>(
            template,
            ui,
            Activity,
            true,
            true,
            null,
            sortingLayerOverride
        );
    }

    /// <summary>
    /// Takes the template name directly, so neither the key lookup nor its empty check applies.
    /// </summary>
    public Task<ActivitySimpleWindow> DoShowUIAsync(string template, Action? onOpen, bool unique, bool hasBackground) =>
        DoShowUIAsync<ActivitySimpleWindow>(template, onOpen, unique, hasBackground, null);

    public async Task<T> DoShowUIAsync<T>(
        string template,
        Action? onOpen,
        bool unique,
        bool hasBackground,
        IReadOnlyList<string>? precacheTemplates
    )
        where T : ActivitySimpleWindow
    {
        var window = await ActivitySimpleWindow.OpenWindowAsync<T>(
            template,
            ui,
            Activity,
            hasBackground,
            unique,
            precacheTemplates,
            ""
        );
        // Runs only after the opening has completed; if that throws, the callback is skipped.
        onOpen?.Invoke();
        return window;
    }

    [BindableMethod]
    public void ShowMainScreen() => ShowKey(EnumActivityUIKey.MAIN_UI, true);

    /// <summary>
    /// Lets the caller choose the window class; the template is still the one listed under MAIN_UI.
    /// </summary>
    public void ShowMainScreen<T>()
        where T : ActivitySimpleWindow
    {
        if (!string.IsNullOrEmpty(GetTemplate(EnumActivityUIKey.MAIN_UI)))
            ShowUIAsync<T>(EnumActivityUIKey.MAIN_UI, null, true, true, null).Forget();
    }

    [BindableMethod]
    public void ShowStartScreen() => ShowKey(EnumActivityUIKey.START_UI, true);

    [BindableMethod]
    public void ShowEndScreen() => ShowKey(EnumActivityUIKey.END_UI, true);

    [BindableMethod]
    public void ShowRulesScreen() => ShowKey(EnumActivityUIKey.RULES_UI, true);

    [BindableMethod]
    public void ShowRulesScreenAsUnuniq() => ShowKey(EnumActivityUIKey.RULES_UI, false);

    [BindableMethod]
    public void ShowRewardsListScreenAsUnuniq() => ShowKey(EnumActivityUIKey.REWARDS_LIST_UI, false);

    public void Setup() { }

    public void Tick() { }

    /// <summary>
    /// An absent key costs one logged error and stops here, before a second lookup in ShowUIAsync
    /// could log it again.
    /// </summary>
    private void ShowKey(EnumActivityUIKey key, bool unique)
    {
        if (!string.IsNullOrEmpty(GetTemplate(key)))
            ShowUIAsync(key, null, unique, true, null).Forget();
    }
}
