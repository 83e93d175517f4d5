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

        public BackButtonEvent HandleAndroidBackButton() =>
            IsInTransition() ? BackButtonEvent.Finished : Wnd.OnHardwareBackButton();

        public bool IsInTransition() =>
            State != UIWindowState.Open
            || !ui.InputEnabled
            || Wnd.IsAnimated && Wnd.Anims!.Helper is { } helper && helper.IsPlayingAnything();
    }
}
