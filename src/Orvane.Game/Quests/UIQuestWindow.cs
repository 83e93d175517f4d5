using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit;

namespace Orvane.Game.Quests;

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

    /// <summary>Opens the window, or, when the story cannot go on here, whatever leads it on; none then.</summary>
    public static async Task<UIQuestWindow?> OpenAsync(IFactory factory)
    {
        var quests = factory.Get<QuestsManager>();
        if (quests.IsLock())
        {
            MoveOn(factory, quests);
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

    private static void MoveOn(IFactory factory, QuestsManager quests)
    {
        if (quests.FindNextQuestsGroup() is { } next && !factory.Get<ILocationLoader>().IsLoaded(next))
            ChapterDownload.Fetch(factory, quests, next, QuestButton()).Forget();
        else if (quests.ReadyMoveNext())
            quests.DownloadComplete();
        else
            factory.Get<ILocationDevelopmentWindow>().ShowAsync(factory).Forget();
    }

    // The lobby's quest button, which tells how a download is going.
    private static Node? QuestButton() =>
        World
            .Current?.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Lobby.UIMainMenuScreen>())
            .FirstOrDefault(s => !s.IsDestroyed)
            ?.Node.Find("Ui/Quest");
}

/// <summary>Tells the player that the next part of the story is still being built; the story's windows bind it.</summary>
public interface ILocationDevelopmentWindow
{
    Task ShowAsync(IFactory factory);
}
