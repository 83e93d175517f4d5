using Orvane.Core;

namespace Orvane.Game.Tutorial;

/// <summary>The container of the running game layer, as the tutorial natives reach it; none between layers.</summary>
public static class TutorialIntegration
{
    public static IFactory? Factory { get; set; }
}
