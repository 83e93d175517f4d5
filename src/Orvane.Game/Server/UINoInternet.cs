using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Server;

/// <summary>Tells the player the device is offline; its button is the template's close.</summary>
public sealed class UINoInternet : ModelHolder<UINoInternet>, IViewModel, IInjectionTarget
{
    public const string WindowPath = "@windows/system/no_internet";

    [Inject]
    private ConfUINoInternetLocalization _localization = null!;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> Button { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        SetViewModel(this, false);
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        Button.Value = _localization.button;
    }

    /// <summary>Completes as soon as the screen is open, without waiting for its close.</summary>
    public static async Task ShowAsync(IFactory factory, IConfigs configs) =>
        await UIFromConfWindow<UINoInternet>.OpenAsync(factory, configs.Get<ConfUIWindow>(WindowPath), []);
}
