using Orvane.Engine;

namespace Orvane.Game.Tweaks;

/// <summary>The tweaks of the screen the game is drawn on.</summary>
public static partial class Tweaks
{
    /// <summary>The top share of the window a phone's notch takes, and the bottom share its home bar takes.</summary>
    public static readonly (float Top, float Bottom) PhoneCutouts = (0.055f, 0.04f);

    /// <summary>
    /// A phone's notch and home bar laid over the desktop window, so that the screens keep clear of them as they do
    /// on a phone; it lasts for the process, as the window does.
    /// </summary>
    private static void NotchTweaks(TweakerInterface ti) =>
        Group(
            ti,
            "Notch",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [("Phone", "", () => SetCutouts(PhoneCutouts)), ("Off", "", () => SetCutouts(null))]
        );

    public static void SetCutouts((float Top, float Bottom)? cutouts)
    {
        if (World.Current is { } world)
            world.Camera.SimulatedCutouts = cutouts;
    }
}
