using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Windows;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// The tap of a board event icon: opens the window its part names for the activity's current state, or, while a part
/// says that window has nothing to show, pops the icon's note over it instead.
/// </summary>
public sealed class UIActivityIconAction : ModelBehaviour<UIActivityIconAction>, IInjectionTarget
{
    /// <summary>What a tap says while the state's window has nothing to show; without one the window opens.</summary>
    public string IdleNote = "";

    [InjectOptional]
    private ActivityM2IconPart? _part = null;

    [InjectOptional]
    private IFactory? _factory = null;

    protected override void OnStarted() => ViewModel = this;

    [BindableMethod]
    public void OpenWindow()
    {
        if (_part is null || _factory is null || _part.GetWindow() is not (var window and not 0))
            return;
        if (IdleNote.Length > 0 && _part.Activity.Parts.OfType<IActivityIconWindowIdle>().Any(p => p.WindowIdle))
        {
            Node.ShowInfoFText(IdleNote, lifetimeSec: 2.5f, rewriteOld: true);
            return;
        }
        UIFromConfWindow.OpenAsync(_factory, window, [_part.Activity, .. _part.Activity.Parts]).Forget();
    }
}
