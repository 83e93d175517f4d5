using Orvane.Core;
using Orvane.Game.Shell.States;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Shell.Splash;

/// <summary>The splash screens' share of the container: the state-change splash and its opener.</summary>
public static class SplashBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfUISplashScreen>(UISplashScreen.WindowPath);
        factory.BindCreator<ISplashScreenOpener>(() => new SplashScreenOpener(factory));
    }
}
