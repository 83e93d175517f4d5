using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Windows;

public partial class UI
{
    public void CreateBackgroundTint()
    {
        BackgroundTint = UIBackgroundTint.Create(_windowsContainer, this);
        BackgroundTintGo = BackgroundTint.Node;
        BackgroundTintGo.SetActive(false);
    }

    public void SetupBackgroundTint(UIWindowBase ui)
    {
        if (ui.Meta.HasBackgroundTint)
            AttachBackgroundTint(ui);
    }

    public void AttachBackgroundTint(UIWindowBase ui)
    {
        EnsureBackgroundTint();
        BackgroundTint!.AttachTo(ui);
    }

    /// <summary>Finds the tint again, or makes a new one when it was destroyed from outside.</summary>
    public void EnsureBackgroundTint()
    {
        if (BackgroundTint is { IsDestroyed: false })
            return;
        if (Root?.GetComponentInChildren<UIBackgroundTint>(includeInactive: true) is { IsDestroyed: false } found)
        {
            BackgroundTint = found;
            BackgroundTintGo = found.Node;
            return;
        }
        Log.Error("UI BackgroundTint got destroyed somehow!");
        if (Root?.GetComponentInChildren<UIBackgroundTint.Crossfade>(includeInactive: true) is { } stray)
            stray.Node.Destroy();
        CreateBackgroundTint();
    }

    public void HideBackgroundTint()
    {
        if (BackgroundTint is { IsDestroyed: false } tint && !tint.IsForceShowed)
            tint.Show(false, null).Forget();
    }

    /// <summary>Puts the tint behind the top tinted window left, or hides it when none is.</summary>
    public void RollbackBackgroundTint()
    {
        if (FindTopActiveWindowWithTint() is { } top)
            UpdateBackgroundTintState(top);
        else
            HideBackgroundTint();
    }

    public void UpdateBackgroundTintState(ActiveWindow window)
    {
        if (window.Wnd.Meta.HasBackgroundTint && window.Wnd.Meta.OverrideBackgroundTintState)
            SetupBackgroundTint(window.Wnd);
        else
            HideBackgroundTint();
    }

    public ActiveWindow? FindTopActiveWindowWithTint()
    {
        for (var i = Windows.Count - 1; i >= 0; i--)
        {
            var entry = Windows[i];
            if (entry.Wnd.Meta.HasBackgroundTint && entry.State != UIWindowState.Closing && entry.Wnd.HasVisuals())
                return entry;
        }
        return null;
    }

    /// <summary>A tap on the tint goes to the top tinted window, only once it is open.</summary>
    public void OnBackgroundClicked()
    {
        if (FindTopActiveWindowWithTint() is { State: UIWindowState.Open } top)
            top.Wnd.OnBackgroundClick();
    }

    /// <summary>Whether the window is listed, not closing, and has its visuals and canvas.</summary>
    internal bool IsStanding(UIWindowBase wnd)
    {
        foreach (var entry in Windows)
            if (entry.Wnd == wnd)
                return IsStanding(entry);
        return false;
    }

    internal bool IsListedOpenOrLoading(UIWindowBase wnd)
    {
        foreach (var entry in Windows)
            if (entry.Wnd == wnd && entry.State != UIWindowState.Closing)
                return true;
        return false;
    }
}
