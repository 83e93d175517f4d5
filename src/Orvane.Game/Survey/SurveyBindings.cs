using Orvane.Core;

namespace Orvane.Game.Survey;

/// <summary>The satisfaction survey's share of the container.</summary>
public static class SurveyBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<SatisfactionSurveyManager>(() => new SatisfactionSurveyManager(factory));
}
