/*
 * Tests haptic feedback from the manager's limit down to the motor. The manager tests use counting
 * patterns and the _now field as a clock in seconds, so a pattern ends when the test moves the
 * time on. The chirp test empties the engine's queue itself with the thread switched off, while
 * the binding test lets the engine run and waits for a pulse to reach the fake motor.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Haptics;
using Orvane.Schema;
using Orvane.UIKit.Haptics;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Tests.Haptics;

public sealed class HapticsTests
{
    private sealed class Pattern(int durationMs) : IHapticFeedback
    {
        public int Played;

        public void Feedback() => Played++;

        public int GetDurationMs() => durationMs;
    }

    private sealed class Motor : IHapticDevice
    {
        /// <summary>
        /// Written by the engine's thread and read by the test's, so both sides take the lock on
        /// this list.
        /// </summary>
        public readonly List<(float, int)> Pulses = [];

        public bool IsAvailable => true;

        public void Pulse(float strength, int durationMs)
        {
            lock (Pulses)
                Pulses.Add((strength, durationMs));
        }
    }

    private sealed class Silent : IHapticChirpPulse
    {
        public void Play(HapticChirpIntensity intensity, int durationMs) { }
    }

    private double _now;

    private HapticsManager Manager(out PrefToggle enabled)
    {
        // A fresh key for each manager, so a toggle switched off in one test is not found by
        // another.
        enabled = new PrefToggle("haptics_test_" + Guid.NewGuid().ToString("N"), true);
        return new HapticsManager(2, () => _now, enabled);
    }

    [Fact]
    public void Feedback_plays_while_enabled_and_at_most_the_limit_at_once_until_the_running_ones_finish()
    {
        var manager = Manager(out var enabled);
        var buzz = new Pattern(100);
        var tick = new Pattern(0);
        manager.Register(1, buzz);
        manager.Register(2, tick);

        manager.Feedback(1);
        manager.Feedback(1);
        manager.Feedback(1);
        // The third call is refused: with a limit of 2, two patterns of 100 ms are still running
        // at time 0.
        Assert.Equal((2, 2), (buzz.Played, manager.ActiveCount));
        // A pattern that takes no time is still held back while the limit is reached, and never counts against it.
        manager.Feedback(2);
        Assert.Equal(0, tick.Played);

        // 0.1 s is the 100 ms of both buzzes, so they have ended and freed their places. The ticks
        // last 0 ms and take none, which leaves the last buzz as the one active.
        _now = 0.1;
        manager.Feedback(2);
        manager.Feedback(2);
        manager.Feedback(1);
        Assert.Equal((2, 3, 1), (tick.Played, buzz.Played, manager.ActiveCount));

        // Switched off, the manager plays nothing, and the buzz begun at 0.1 has ended by 1, hence
        // the count of 0.
        enabled.Set(false);
        _now = 1;
        manager.Feedback(1);
        Assert.Equal((3, 0), (buzz.Played, manager.ActiveCount));
    }

    [Fact]
    public void An_id_never_registered_is_reported_with_its_number()
    {
        var manager = Manager(out _);
        var error = Assert.ThrowsAny<Exception>(() => manager.Feedback(7));
        Assert.Equal("Unrecognized Haptic Feedback pattern ID 7. Did you forget to call Register(..)?", error.Message);
    }

    [Fact]
    public void Chirp_frames_become_one_entry_per_pulse_and_one_per_run_of_silence()
    {
        using var engine = new HapticChirpEngine(new Silent(), startThread: false);
        HapticChirpIntensity[] frames =
        [
            HapticChirpIntensity.None,
            HapticChirpIntensity.Normal,
            HapticChirpIntensity.Normal,
            HapticChirpIntensity.None,
            HapticChirpIntensity.None,
            HapticChirpIntensity.High,
        ];
        var chirp = new HapticFeedbackChirp(engine, 17, frames);
        // Six frames of 17 ms. The two silent frames in the middle come out below as one entry of
        // 34, but pulses next to each other stay apart.
        Assert.Equal(102, chirp.GetDurationMs());
        chirp.Feedback();
        var queued = new List<(HapticChirpIntensity, int)>();
        while (engine.TryTake(out var frame))
            queued.Add((frame.Intensity, frame.DurationMs));
        Assert.Equal(
            [
                (HapticChirpIntensity.None, 17),
                (HapticChirpIntensity.Normal, 17),
                (HapticChirpIntensity.Normal, 17),
                (HapticChirpIntensity.None, 34),
                (HapticChirpIntensity.High, 17),
            ],
            queued
        );
    }

    [Fact]
    public void A_device_that_can_vibrate_gets_a_manager_whose_click_reaches_the_motor_and_a_desktop_gets_none()
    {
        var desktop = new Factory();
        HapticsBindings.Bind(desktop, new NoHapticDevice());
        Assert.False(desktop.HasCreator(typeof(HapticsManager)));

        var motor = new Motor();
        var phone = new Factory();
        HapticsBindings.Bind(phone, motor);
        var manager = phone.Get<HapticsManager>();
        manager.Feedback((int)EnumHapticFeedback.UIClick);
        // The pulse comes from another thread at a moment not known here, so poll for up to five
        // seconds; if none arrives, the assertion below fails.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            lock (motor.Pulses)
                if (motor.Pulses.Count > 0)
                    break;
            Thread.Sleep(5);
        }
        lock (motor.Pulses)
            Assert.Equal([(0.6f, 17)], motor.Pulses);
        phone.Get<HapticChirpEngine>().Dispose();
    }
}
