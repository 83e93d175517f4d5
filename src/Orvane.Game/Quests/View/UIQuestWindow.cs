using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Content;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Quests.View;

/// <summary>The quest window: the current chapter's missions and the one to pay for now.</summary>
public sealed class UIQuestWindow : UIWindow<UIQuestScreen>
{
    public const string WindowPath = "@windows/quest";

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true, SortingLayerOverride = "UI Foreground" };

    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    /// <summary>
    /// Opens the window, or, when the story cannot go on here, whatever leads it on: the download screen while the
    /// next chapter's place is not on the device, the next chapter itself, or the word that it is still being built;
    /// none then.
    /// </summary>
    public static async Task<UIQuestWindow?> OpenAsync(IFactory factory)
    {
        var quests = factory.Get<QuestsManager>();
        if (quests.IsLock())
        {
            await MoveOnAsync(factory, quests);
            return null;
        }
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var localization =
            conf.localization as ConfUIQuestLocalization
            ?? throw new InvalidDataException($"{WindowPath} needs a ConfUIQuestLocalization");
        var window = UIWindowManagerExtension.New<UIQuestWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf, localization]
        );
        if (quests.CharacterPrefab.Value is { Length: > 0 } character)
            window.Meta.PrecachePrefabs.Add(character);
        await window.OpenAsync();
        window.Screen?.Initialize(withAnimation: false);
        return window;
    }

    private static async Task MoveOnAsync(IFactory factory, QuestsManager quests)
    {
        if (quests.FindNextQuestsGroup() is { } next && !factory.Get<ILocationLoader>().IsLoaded(next))
            await UIDownload.Show<LocationLoadManager>(factory, quests.DownloadComplete);
        else if (quests.ReadyMoveNext())
            quests.DownloadComplete();
        else
            await factory.Get<ILocationDevelopmentWindow>().ShowAsync(factory);
    }
}

/// <summary>Tells the player that the next part of the story is still being built; the story's windows bind it.</summary>
public interface ILocationDevelopmentWindow
{
    Task ShowAsync(IFactory factory);
}
