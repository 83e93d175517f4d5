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

    /// <summary>The same message in play: the back key closes it as it closes the game's other windows.</summary>
    public const string NoticePath = "@windows/system/notice";

    /// <summary>The picture above the text when the caller names none: the island cut off from the mainland.</summary>
    public const string OfflinePicture = "shell/no_internet";

    public Property<string> Title { get; } = new();
    public Property<string> Text { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<string> Picture { get; } = new() { Value = OfflinePicture };

    public void Init(string title, string text, string buttonText, string picture = OfflinePicture)
    {
        Title.Value = title;
        Text.Value = text;
        ButtonText.Value = buttonText;
        Picture.Value = picture;
        SetViewModel(this, false);
    }

    /// <summary>Opens the screen with these texts and completes on the first frame after it has closed.</summary>
    public static async Task ShowAndWaitClose(
        IFactory factory,
        string title,
        string text,
        string buttonText,
        string window = WindowPath,
        string picture = OfflinePicture
    )
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(window);
        var opened = await UIFromConfWindow<UIInfoScreen>.OpenAsync(factory, conf, [])
            ?? throw new InvalidOperationException(window + " did not open");
        var screen = opened.Visuals?.GetComponent<UIInfoScreen>()
            ?? throw new InvalidOperationException(window + " has no UIInfoScreen");
        screen.Init(title, text, buttonText, picture);
        var waiting = true;
        opened.DelegateOnClose += () => waiting = false;
        // Frame by frame on the loop's kept waits, as the player may leave the screen standing for long.
        while (waiting)
            await Frames.Tick();
    }
}
