using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Haptics;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Haptics;

/// <summary>
/// Touch feedback's share of the container: on a device that can vibrate, a manager whose button click is one short
/// chirp, played by a chirp engine over the device. A device without vibration (a desktop) gets no manager, so the
/// click components ask nothing of it.
/// </summary>
public static class HapticsBindings
{
    /// <summary>How many feedbacks may run at once; a burst of taps does not queue up a long buzz.</summary>
    public const int MaxConcurrentFeedbacks = 2;

    /// <summary>A button click: one normal frame at the usual frame length.</summary>
    public static readonly HapticChirpIntensity[] ClickFrames = [HapticChirpIntensity.Normal];

    public const int FrameDurationMs = 17;

    public static void Bind(IFactory factory, IHapticDevice device)
    {
        if (!device.IsAvailable)
            return;
        factory.BindCreator<HapticChirpEngine>(() =>
        {
            var engine = new HapticChirpEngine(new DevicePulse(device));
            HapticFeedbackChirpPatternAsset.SharedChirpEngine = engine;
            return engine;
        });
        factory.BindCreator<HapticsManager>(() => Make(factory.Get<HapticChirpEngine>()));
    }

    public static HapticsManager Make(HapticChirpEngine engine, PrefToggle? enabled = null)
    {
        var manager = new HapticsManager(
            MaxConcurrentFeedbacks,
            () => World.Current?.Time.RealTimeSinceStart ?? 0,
            enabled
        );
        manager.Register(
            (int)EnumHapticFeedback.UIClick,
            new HapticFeedbackChirp(engine, FrameDurationMs, ClickFrames)
        );
        return manager;
    }

    /// <summary>Chirp intensities as strengths of the device's motor.</summary>
    private sealed class DevicePulse(IHapticDevice device) : IHapticChirpPulse
    {
        public void Play(HapticChirpIntensity intensity, int durationMs) =>
            device.Pulse(
                intensity switch
                {
                    HapticChirpIntensity.Low => 0.3f,
                    HapticChirpIntensity.Normal => 0.6f,
                    HapticChirpIntensity.High => 1f,
                    _ => 0f,
                },
                durationMs
            );
    }
}
