using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>Opens the quest window, or, when the story cannot go on, whatever leads it on.</summary>
public static class UIQuestWindow
{
    public const string WindowPath = "@windows/quest";

    /// <summary>The open quest window's screen, or none when the story moved on (or waits) instead.</summary>
    public static Task<UIQuestScreen?> OpenAsync(IFactory factory)
    {
        var quests = factory.Get<QuestsManager>();
        if (!quests.IsLock())
            return Task.FromResult<UIQuestScreen?>(Open(factory, quests));
        if (quests.FindNextQuestsGroup() is { } next && !factory.Get<ILocationLoader>().IsLoaded(next))
            Log.Warn($"The location of {next.Title} is not on this device, and downloads are not available");
        else if (quests.ReadyMoveNext())
            quests.DownloadComplete();
        else
            factory.Find<ILocationDevelopmentWindow>()?.ShowAsync(factory).Forget();
        return Task.FromResult<UIQuestScreen?>(null);
    }

    private static UIQuestScreen Open(IFactory factory, QuestsManager quests)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var localization =
            conf.localization as ConfUIQuestLocalization
            ?? throw new InvalidDataException($"{WindowPath} needs a ConfUIQuestLocalization");
        var world = World.Current!;
        var node = world.Assets.Instantiate(conf.prefab);
        node.SetScene(world.ActiveScene);
        var screen = node.GetComponent<UIQuestScreen>()
            ?? throw new InvalidDataException($"{conf.prefab} has no UIQuestScreen on its root");
        screen.Inject(quests, factory.Get<IConfigs>());
        screen.CloseHandler = () =>
        {
            if (!node.IsDestroyed)
                node.Destroy();
        };
        screen.Initialize(localization);
        return screen;
    }
}

/// <summary>Tells the player that the next part of the story is still being built; the story's windows bind it.</summary>
public interface ILocationDevelopmentWindow
{
    Task ShowAsync(IFactory factory);
}
