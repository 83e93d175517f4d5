using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Content;

/// <summary>A message the caller words (a title, a text, a button that closes), as after a failed first download.</summary>
public sealed class UIInfoScreen : ModelHolder<UIInfoScreen>, IViewModel
{
    public const string WindowPath = "@windows/system/info";

    public Property<string> Title { get; } = new();
    public Property<string> Text { get; } = new();
    public Property<string> ButtonText { get; } = new();

    public void Init(string title, string text, string buttonText)
    {
        Title.Value = title;
        Text.Value = text;
        ButtonText.Value = buttonText;
        SetViewModel(this, false);
    }

    /// <summary>Opens the screen with these texts and completes on the first frame after it has closed.</summary>
    public static async Task ShowAndWaitClose(IFactory factory, string title, string text, string buttonText)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = await UIFromConfWindow<UIInfoScreen>.OpenAsync(factory, conf, [])
            ?? throw new InvalidOperationException(WindowPath + " did not open");
        var screen = window.Visuals?.GetComponent<UIInfoScreen>()
            ?? throw new InvalidOperationException(WindowPath + " has no UIInfoScreen");
        screen.Init(title, text, buttonText);
        var waiting = true;
        window.DelegateOnClose += () => waiting = false;
        // Frame by frame on the loop's kept waits, as the player may leave the screen standing for long.
        while (waiting)
            await Frames.Tick();
    }
}
