using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>The default feedback every window and every built control gets: a click sound on each button, toggle and tab, a press on each button, and the window's open and close sounds.</summary>
public static class UIIntegration
{
    public const string DefaultClick = "feedback/ui_default_click";
    public const string DefaultTransition = "feedback/ui_default_transition";

    private static Node? _uiDefaultClickRef;
    private static Node? _uiDefaultTransitionRef;
    private static UIClickSound? _defaultUIClickSoundRef;
    private static UISound? _defaultTransitionSoundRef;
    private static IFactory? _factory;

    public static void Init(IFactory factory)
    {
        _factory = factory;
        EnsureDefaultFeedbackAssets();
    }

    public static void Shutdown()
    {
        DisposeFeedbackAssets();
        _factory = null;
    }

    public static void AddDefaultFeedback(UIWindowBase wnd)
    {
        EnsureDefaultFeedbackAssets();
        using (new ProfilingTimer("AddDefaultFeedbackWindow::Call"))
        {
            AssignTransitionFeedback(wnd);
            AssignClickFeedback<Button>(wnd);
            AssignClickFeedback<Toggle>(wnd);
            AssignClickFeedback<TabToggle>(wnd);
            if (wnd.Visuals is { } root)
                AssignPressFeedback(root);
        }
    }

    public static void AddDefaultFeedback(Node go)
    {
        EnsureDefaultFeedbackAssets();
        using (new ProfilingTimer("AddDefaultFeedback::Call"))
        {
            AssignClickFeedback<Button>(go);
            AssignClickFeedback<Toggle>(go);
            AssignClickFeedback<TabToggle>(go);
            AssignPressFeedback(go);
        }
    }

    private static void EnsureDefaultFeedbackAssets()
    {
        using (new ProfilingTimer("EnsureDefaultFeedbackAssets::Call"))
        {
            if (_uiDefaultClickRef is not { IsDestroyed: false })
                _uiDefaultClickRef = Assets.LoadRawAsset<Node>(DefaultClick);
            if (_uiDefaultTransitionRef is not { IsDestroyed: false })
                _uiDefaultTransitionRef = Assets.LoadRawAsset<Node>(DefaultTransition);
            _defaultUIClickSoundRef = _uiDefaultClickRef?.GetComponent<UIClickSound>();
            _defaultTransitionSoundRef = _uiDefaultTransitionRef?.GetComponent<UISound>();
        }
    }

    // The feedback templates are the asset store's own prototypes, never instances: forgetting them is enough.
    private static void DisposeFeedbackAssets()
    {
        _defaultUIClickSoundRef = null;
        _defaultTransitionSoundRef = null;
        _uiDefaultClickRef = null;
        _uiDefaultTransitionRef = null;
    }

    /// <summary>The template's own window sounds win; otherwise the default ones. The animations get the sound service.</summary>
    private static void AssignTransitionFeedback(UIWindowBase wnd)
    {
        if (wnd.Visuals is not { } root)
            return;
        if (root.GetComponent<UISound>() is null)
        {
            var sound = root.GetOrAddComponent<UISound>();
            sound.open = _defaultTransitionSoundRef?.open;
            sound.close = _defaultTransitionSoundRef?.close;
        }
        wnd.Anims?.SetSoundProvider(_factory?.Find<ISoundProvider>());
    }

    private static void AssignClickFeedback<T>(UIWindowBase wnd)
        where T : Component
    {
        if (wnd.Visuals is { } root)
            AssignClickFeedback<T>(root);
    }

    private static void AssignClickFeedback<T>(Node go)
        where T : Component
    {
        using var controls = go.GetComponentsRecursive<T>();
        foreach (var control in controls)
        {
            var node = control.Node;
            if (node.GetComponent<ClickSound>() is { } click)
                Inject(click);
            else if (node.GetComponent<UIClickSound>() is { } uiClick)
                Inject(uiClick);
            else
            {
                var added = node.AddComponent<UIClickSound>();
                added.ClickAudioClip = _defaultUIClickSoundRef?.ClickAudioClip;
                Inject(added);
            }
        }
    }

    private static bool IsTapCatcher(Node node) =>
        node.GetComponent<ScrollView>() is not null
        || node.GetComponent<RectTransform>() is { } rect
            && rect.AnchorMin.X < rect.AnchorMax.X
            && rect.AnchorMin.Y < rect.AnchorMax.Y;

    /// <summary>Every button sinks under the finger and springs back, unless its template gives it a press of its own.</summary>
    private static void AssignPressFeedback(Node go)
    {
        using var buttons = go.GetComponentsRecursive<Button>();
        foreach (var button in buttons)
        {
            var node = button.Node;
            // A catcher that takes taps anywhere (a screen-wide tap, a scrolling column) is no button to the eye:
            // sinking it would shrink what it covers and let a tap near its edge miss on release.
            if (IsTapCatcher(node))
                continue;
            var ownPress =
                node.GetComponent<ButtonPressBounce>() is not null
                || node.GetComponent<ButtonPressReaction>() is not null
                || node.GetComponent<ButtonAnimator>() is { _animDown.Items.Count: > 0 };
            if (!ownPress)
                node.AddComponent<ButtonPressBounce>();
        }
    }

    private static void Inject(object component) => _factory?.Inject(component, []);
}
