using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Windows;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Icons;

/// <summary>The tap of a board event icon: opens the window its part names for the activity's current state.</summary>
public sealed class UIActivityIconAction : ModelBehaviour<UIActivityIconAction>, IInjectionTarget
{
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
        UIFromConfWindow.OpenAsync(_factory, window, [_part.Activity, .. _part.Activity.Parts]).Forget();
    }
}
