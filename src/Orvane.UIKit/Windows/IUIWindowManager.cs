namespace Orvane.UIKit.Windows;

/// <summary>What windows and their openers need of the window manager.</summary>
public interface IUIWindowManager
{
    event Action<UIWindowBase>? OnShowWindow;

    UIWindowBase New(Type type, string prefab);

    void OpenSync(UIWindowBase wnd);

    Task<UIWindowBase> OpenAsync(UIWindowBase wnd);

    UIWindowBase? Find(Type type, UIWindowState windowStateMask = UIWindowState.Open);

    void Close(UIWindowBase wnd, bool immediately = false);

    /// <summary>
    /// Shows an open window over every other one of its layer; one already in front stays as it is. The window is not
    /// announced as shown again.
    /// </summary>
    void BringToFront(UIWindowBase wnd);

    void OnShowWindowHandler(UIWindowBase wnd);

    void OnCloseWindowHandler(UIWindowBase wnd);
}

/// <summary>Called on a window once the window manager has set it up.</summary>
public delegate void BaseUIWindowInitializer(UIWindowBase wnd);

/// <summary>Called on a window of class <typeparamref name="T"/> once it is set up.</summary>
public delegate void UIWindowInitializer<in T>(T wnd)
    where T : UIWindowBase;

/// <summary>A window's answer to the back button.</summary>
public enum BackButtonEvent
{
    AskNext = 0,
    Finished = 1,
}
