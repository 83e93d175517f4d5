using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Payments;

/// <summary>The small window that turns while a purchase runs; it takes no input and no back button closes it.</summary>
public sealed class UIBillingSpinner : UIFromConfWindow
{
    public const string WindowPath = "@windows/billing_spinner";

    /// <summary>Opens the spinner without waiting for it; without its record nothing opens.</summary>
    public static void PresentAsync(IFactory factory) => OpenAsync(factory).Forget();

    /// <summary>Completes when the spinner is open, with null when its record is missing.</summary>
    public static Task<UIBillingSpinner?> OpenAsync(IFactory factory) =>
        SetupAndOpenAsync<UIBillingSpinner>(factory, factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath), null, []);

    /// <summary>Closes every spinner at once, whatever its state.</summary>
    public static void Dismiss(IFactory factory)
    {
        if (factory.Find<IUIWindowManager>() is { } windows)
            windows.Close(typeof(UIBillingSpinner), immediately: true, UIWindowState.Any);
    }
}
