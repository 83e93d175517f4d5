using Orvane.Engine;

namespace Orvane.UIKit.Windows;

public partial class UI
{
    /// <summary>One window being opened, open or closing, with its instance and its own input block.</summary>
    public sealed class ActiveWindow(UI ui, UIWindowBase wnd)
    {
        private bool _enablesUIInput = true;

        public UIWindowBase Wnd { get; } = wnd;

        public UIWindowState State { get; set; }

        public bool OpenInBackground { get; set; }

        public Node? VisualObject { get; set; }

        public bool LifecycleGuardOnClosedCalled { get; private set; }

        public bool HoldsInputBlock => !_enablesUIInput;

        /// <summary>Holds or gives back this entry's one input block; repeating the same value changes nothing.</summary>
        public void SetEnablesUIInput(bool enable)
        {
            if (_enablesUIInput == enable)
                return;
            _enablesUIInput = enable;
            ui.EnableInput(enable, nameof(SetEnablesUIInput));
        }

        internal void OnClosedGuard() => LifecycleGuardOnClosedCalled = true;

        /// <summary>A back press came while the window was still opening: it is answered once the window is open.</summary>
        public bool BackPending { get; private set; }

        public BackButtonEvent HandleAndroidBackButton()
        {
            // A window on its way out has nothing left to do with the press, nor one that only shows over the others:
            // it goes on to the window under it.
            if (State == UIWindowState.Closing || Wnd.PassesBackKey)
                return BackButtonEvent.AskNext;
            if (!IsInTransition())
                return Wnd.OnHardwareBackButton();
            // A quick press during the opening is kept, not lost, and answered once the window is open.
            BackPending = true;
            return BackButtonEvent.Finished;
        }

        /// <summary>Answers a press kept from the opening once the window is open; true when one was answered.</summary>
        public bool AnswerPendingBack()
        {
            if (!BackPending || State == UIWindowState.Closing)
            {
                BackPending = false;
                return false;
            }
            if (IsInTransition())
                return false;
            BackPending = false;
            // Kept while it opened, the press turns out to go past it: it is offered to the windows under it now.
            if (Wnd.PassesBackKey)
                return UIHardwareBackButton.HandlePress();
            Wnd.OnHardwareBackButton();
            return true;
        }

        public bool IsInTransition() =>
            State != UIWindowState.Open
            || !ui.InputEnabled
            || Wnd.IsAnimated && Wnd.Anims!.Helper is { } helper && helper.IsPlayingAnything();
    }
}
