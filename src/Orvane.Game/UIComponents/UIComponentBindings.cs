using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.Game.UIComponents;

/// <summary>The shared UI components' share of the container: the services their templates are injected with.</summary>
public static class UIComponentBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<ISoundProvider>(() => new WorldSoundProvider(World.Current!));
}
