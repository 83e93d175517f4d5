/*
 * Counts input blocks in one shared number and passes the outcome on to the open windows and the
 * background tint. An EnableInput(false) needs one matching EnableInput(true); UIDisposeBlockInput
 * pairs the two for a scope.
 */
using Orvane.Core;

namespace Orvane.UIKit.Windows;

public partial class UI
{
    /// <summary>One block more (false) or one less (true); input is on only when no block is left.</summary>
    public void EnableInput(bool enable, string memberName = "", string sourceFilePath = "", int sourceLineNumber = 0)
    {
        if (_inputDisabledStack == 0)
            EnableInputStack.Clear();
        Trace(
            string.Format(
                "Current: {0} | {1} | {2}:{3}:{4}",
                _inputDisabledStack,
                enable,
                memberName,
                sourceFilePath,
                sourceLineNumber
            )
        );
        // Clamped at zero: a surplus release leaves 0, not -1, so the next block still gives 1 and
        // turns input off.
        _inputDisabledStack = Math.Max(0, _inputDisabledStack + (enable ? -1 : 1));
        Log.Debug(
            string.Format("Input enabled: {0}, stack: {1}, result: {2}", enable, _inputDisabledStack, InputEnabled)
        );
        // Loading windows get their input state in ShowEntry, and an animated close has turned its
        // window's input off, so both are skipped.
        foreach (var entry in Windows)
            if (entry.State == UIWindowState.Open && entry.Wnd.Tfm is { IsDestroyed: false } tfm)
                UICoreExtensions.EnableUIInput(tfm, InputEnabled);
        if (BackgroundTintGo is { IsDestroyed: false } tint)
            UICoreExtensions.EnableUIInput(tint, InputEnabled);
    }

    public void ForceUnlockAllInput()
    {
        if (_inputDisabledStack >= 2)
            Log.Error(
                string.Format("Calling ForceUnlockAllInput() when input disabled (stack: {0})", _inputDisabledStack)
            );
        // Setting 1 first lets the ordinary release reach 0 from any count, say 3, and refresh
        // windows and tint.
        _inputDisabledStack = 1;
        EnableInput(true, nameof(ForceUnlockAllInput));
    }
}

/// <summary>A scope that blocks input from its creation to its disposal, once.</summary>
public sealed class UIDisposeBlockInput : IDisposable
{
    /// <summary>
    /// True only while this scope owes a release, so a second Dispose gives nothing back.
    /// </summary>
    private bool _blocked;

    public UIDisposeBlockInput()
    {
        if (UI.IsNull)
            return;
        UI.Instance.EnableInput(false, nameof(UIDisposeBlockInput));
        _blocked = true;
    }

    public void Dispose()
    {
        if (!_blocked)
            return;
        _blocked = false;
        if (!UI.IsNull)
            UI.Instance.EnableInput(true, nameof(UIDisposeBlockInput));
    }
}
