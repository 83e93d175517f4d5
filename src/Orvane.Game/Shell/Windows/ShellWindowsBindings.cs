using Orvane.Core;
using Orvane.Game.Shell.States;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Shell.Windows;

/// <summary>The application windows' share of the container: the state-change splash, the agreement and the survey.</summary>
public static class ShellWindowsBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfUISplashScreen>(UISplashScreen.WindowPath);
        factory.BindCreator<ISplashScreenOpener>(() => new SplashScreenOpener(factory));
        factory.BindCreator<AgreementManager>(() => new AgreementManager(factory));
        factory.BindCreator<SatisfactionSurveyManager>(() => new SatisfactionSurveyManager(factory));
    }
}
