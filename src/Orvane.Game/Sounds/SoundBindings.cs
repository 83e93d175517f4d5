using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Sounds;

/// <summary>The sound share of the container: the sound service (also the UI's) and the music themes.</summary>
public static class SoundBindings
{
    public const string ThemesPath = "@sound/background/list";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ISoundProvider>(() => new SoundProvider(World.Current!));
        factory.BindCreator<Orvane.UIKit.Widgets.ISoundProvider>(() => factory.Get<ISoundProvider>());
        factory.BindCreator<BackgroundMusicManager>(() =>
            new BackgroundMusicManager(
                factory.Get<IConfigs>().Find<ConfSoundBackgroundThemes>(ThemesPath),
                factory.Get<ISoundProvider>()
            )
        );
    }

    /// <summary>Start-up's sound step, once the configuration is loaded: the service ticks, applies the switches, and the music follows.</summary>
    public static void Start(IFactory factory, UpdateManager updates)
    {
        var sound = factory.Get<ISoundProvider>();
        if (sound is IUpdateDelegate ticking)
            updates.Add(ticking);
        sound.Init();
        updates.Add(factory.Get<BackgroundMusicManager>());
    }
}
