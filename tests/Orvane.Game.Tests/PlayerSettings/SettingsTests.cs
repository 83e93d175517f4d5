/*
 * Covers the settings from storage to screen: the view model's switches and volumes, the window
 * that shows them, and the email field in that window. Most tests start a TestGame, act through
 * the view model or by taps and drags on nodes found by name, then read the view model, the audio
 * channels or the clipboard. Where persistence matters the game is restarted, and the view model,
 * audio and window are fetched again so that the checks read the new run.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tests.PlayerSettings;

public sealed class SettingsTests
{
    [Fact]
    public void Music_changes_are_told_once_each_and_the_switches_survive_a_restart()
    {
        using var game = TestGame.New();
        var changes = new List<bool>();
        // The list gets one entry per event, so a second announcement from ApplySettings would
        // leave more than the single false expected below.
        EventBus.Subscribe<MusicChangedEvent>(e => changes.Add(e.On));
        var settings = game.Factory.Get<SettingsViewModel>();

        settings.ToggleSound();
        settings.ToggleMusic();
        settings.ApplySettings();
        Assert.Equal([false], changes);
        // The version reads as one unbroken word, a space, then a word in round brackets.
        Assert.Matches(@"^\S+ \(\w+\)$", settings.Version.Value);

        game.Restart(toBoard: false);
        settings = game.Factory.Get<SettingsViewModel>();
        Assert.False(settings.IsMusicOn);
        Assert.False(settings.IsSoundOn);
    }

    [Fact]
    public void Stored_switches_are_read_without_being_written_back_and_an_unreadable_record_is_written_whole()
    {
        using var game = TestGame.New();
        var settings = game.Factory.Get<SettingsViewModel>();
        settings.ToggleMusic();
        var store = Prefs.Store;
        // The wrapper goes in after the toggle has been stored, so the count starts at zero and
        // covers the loads alone.
        var counted = new CountedPreferences(store);
        Prefs.Store = counted;
        try
        {
            settings.LoadSettings();
            Assert.Equal(0, counted.Sets);
            Assert.False(settings.IsMusicOn);

            // The bad record is planted through the inner store, past the counter, so the one
            // write counted next is LoadSettings replacing it.
            store.SetString(SettingsViewModel.SETTINGS_KEY, "not a record");
            settings.LoadSettings();
            Assert.Equal(1, counted.Sets);
            // With nothing readable in the store, the load keeps the music off as it was in memory
            // instead of falling back to on.
            Assert.False(settings.IsMusicOn);
        }
        finally
        {
            // Prefs.Store is shared by everything that reads preferences, so the real store goes
            // back even when an assertion throws.
            Prefs.Store = store;
        }
        // The restart reads the rewritten record: music off and sound on show that both switches
        // were stored, not just the changed one.
        game.Restart(toBoard: false);
        Assert.False(game.Factory.Get<SettingsViewModel>().IsMusicOn);
        Assert.True(game.Factory.Get<SettingsViewModel>().IsSoundOn);
    }

    /// <summary>
    /// Passes each call on to the inner store and counts the string writes made under the settings
    /// key, so that writes of other records don't disturb the figure.
    /// </summary>
    private sealed class CountedPreferences(IStoredPreferences inner) : IStoredPreferences
    {
        public int Sets;

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            if (key == SettingsViewModel.SETTINGS_KEY)
                Sets++;
            inner.SetString(key, value);
        }

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }

    /// <summary>
    /// An empty id and one starting with "dev-FakePublicId-" both give an empty text; K7QX2 gets
    /// the "ID:" prefix.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("dev-FakePublicId-7", "")]
    [InlineData("K7QX2", "ID:K7QX2")]
    public void The_window_shows_a_real_public_id_only(string publicId, string shown) =>
        Assert.Equal(shown, SettingsWindow.ShownId(publicId));

    /// <summary>
    /// Runs the opening to its result, then steps the host further before the caller taps or
    /// measures anything.
    /// </summary>
    private static SettingsWindow Open(TestGame game)
    {
        var window = game.Host.Run(SettingsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        return window;
    }

    /// <summary>
    /// A row counts as shown when its node exists and is active in the hierarchy; a missing node
    /// gives false just like a hidden one.
    /// </summary>
    private static bool Shown(SettingsWindow window, string row) =>
        window.Visuals!.FindDeep(row) is { ActiveInHierarchy: true };

    [Fact]
    public void A_plain_desktop_run_offers_no_support_no_account_and_no_id_and_the_sheet_closes_up()
    {
        using var game = TestGame.New();
        var window = Open(game);
        Assert.Equal("Settings", window.Title.Value);
        Assert.False(Shown(window, "Support"));
        Assert.False(Shown(window, "SaveProgress"));
        Assert.False(Shown(window, "PlayerId"));
        Assert.False(Shown(window, "PressToCopy"));
        Assert.True(Shown(window, "Email"));
        var sheet = window.Visuals!.FindDeep("Sheet")!.GetComponent<RectTransform>()!;
        // A range rather than an exact height: the sheet has to shrink around the hidden rows
        // without collapsing.
        Assert.InRange(sheet.SizeDelta.Y, 700, 1000);

        var changes = new List<bool>();
        EventBus.Subscribe<MusicChangedEvent>(e => changes.Add(e.On));
        game.TapNode(window.Visuals!, "MusicSwitch");
        Assert.False(game.Factory.Get<SettingsViewModel>().IsMusicOn);
        Assert.Equal([false], changes);

        // A tap on the version line copies nothing; held for a second, it goes to the clipboard.
        var clipboard = game.Host.World.Clipboard;
        // Emptied first, so that an empty clipboard after the tap proves the tap copied nothing.
        clipboard.SetText("");
        game.TapNode(window.Visuals!, "Version");
        Assert.Equal("", clipboard.GetText());
        var version = game.ScreenOfRect(window.Visuals!.FindDeep("Version")!);
        game.Host.PointerDown(version);
        game.Host.StepSeconds(1.2);
        game.Host.PointerUp(version);
        game.Host.Step();
        Assert.Equal(game.Factory.Get<SettingsViewModel>().Version.Value, clipboard.GetText());
        // Without this, the comparison above would also pass if the version and the clipboard were
        // both empty.
        Assert.NotEqual("", clipboard.GetText());
        // The note that says so rises from the version line itself.
        game.Host.Step(10);
        Assert.NotNull(window.Visuals!.FindDeep("Version")!.GetComponentInChildren<UIStandaloneFText>());
    }

    [Fact]
    public void A_switch_flips_once_for_each_slide_of_its_knob_across_its_middle_and_not_again_at_the_release()
    {
        using var game = TestGame.New();
        var window = Open(game);
        var settings = game.Factory.Get<SettingsViewModel>();
        var music = window.Visuals!.FindDeep("MusicSwitch")!;

        // On, the knob rests on the right: slid left, the music goes off; slid back, on again.
        game.Host.Drag(Along(game, music, 0.75f), Along(game, music, 0.2f));
        game.Host.Step(30);
        Assert.False(settings.IsMusicOn);
        game.Host.Drag(Along(game, music, 0.25f), Along(game, music, 0.8f));
        game.Host.Step(30);
        Assert.True(settings.IsMusicOn);
        // A drag that never touches the knob flips nothing on its way, and once at its release, as a tap.
        game.Host.Drag(Along(game, music, 0.05f), Along(game, music, 0.4f));
        game.Host.Step(30);
        Assert.False(settings.IsMusicOn);
        // The sound switch must stay on through all three drags on the music switch.
        Assert.True(settings.SoundOn.Value);
    }

    // The screen point a share of the way along a slider's rectangle, on its middle line.
    private static Vector2 Along(TestGame game, Node slider, float share)
    {
        // Taken from the world rectangle and then put through the camera, because taps and drags
        // are given in screen points. A share of 0 is the left edge and 1 the right.
        var rect = slider.GetComponent<RectTransform>()!.WorldRect;
        var world = new Vector3(rect.X + rect.Width * share, rect.Y + rect.Height / 2, 0);
        return game.Host.World.Camera.WorldToScreen(world);
    }

    [Fact]
    public void The_volume_sliders_set_each_channel_at_once_and_a_restart_keeps_them()
    {
        using var game = TestGame.New();
        var window = Open(game);
        var audio = game.Host.World.Audio;
        var music = window.Visuals!.FindDeep("MusicVolume")!;
        var effects = window.Visuals!.FindDeep("SoundVolume")!;
        // Both open full, from a store that never held a volume.
        Assert.Equal(1f, music.GetComponent<Slider>()!.NormalizedValue);
        Assert.Equal(10f, effects.GetComponent<Slider>()!.Value);

        game.Host.Tap(Along(game, music, 0.25f));
        // Let go at 0.62 of the width, the effects slider lands on step 6 of 10, which the channel
        // gets as 0.6.
        game.Host.Drag(Along(game, effects, 0.9f), Along(game, effects, 0.62f));
        game.Host.Step(5);
        var settings = game.Factory.Get<SettingsViewModel>();
        // The tolerance allows for where the tap lands on the slider; the effects need none for
        // their step, which is a whole number.
        Assert.Equal(0.25f, settings.MusicVolume.Value, 0.02f);
        Assert.Equal(0.25f, audio.GetChannelVolume(AudioChannel.Music), 0.02f);
        // The effects' slider stops on tenths, cut toward nothing.
        Assert.Equal(6, settings.SoundVolume.Value);
        Assert.Equal(0.6f, audio.GetChannelVolume(AudioChannel.Effects), 0.001f);
        Assert.Equal(6f, effects.GetComponent<Slider>()!.Value);

        // The audio is a new object after the restart, so these volumes can only have come from
        // the store.
        game.Restart(toBoard: false);
        audio = game.Host.World.Audio;
        Assert.Equal(0.25f, audio.GetChannelVolume(AudioChannel.Music), 0.02f);
        Assert.Equal(0.6f, audio.GetChannelVolume(AudioChannel.Effects), 0.001f);
        window = Open(game);
        Assert.Equal(0.25f, window.Visuals!.FindDeep("MusicVolume")!.GetComponent<Slider>()!.Value, 0.02f);
        Assert.Equal(6f, window.Visuals!.FindDeep("SoundVolume")!.GetComponent<Slider>()!.Value);

        // With the music switched off its slider takes no tap, and its fill shows faded.
        game.TapNode(window.Visuals!, "MusicSwitch");
        // A tap at 0.9 would raise the volume well past the tolerance if the slider still took it.
        game.Host.Tap(Along(game, window.Visuals!.FindDeep("MusicVolume")!, 0.9f));
        game.Host.Step(5);
        Assert.Equal(0.25f, game.Host.World.Audio.GetChannelVolume(AudioChannel.Music), 0.02f);
        var fill = window.Visuals!.FindDeep("MusicVolume")!.Find("Fill")!.GetComponent<Image>()!;
        Assert.True(fill.Color.A < 1f);
    }

    [Fact]
    public void A_stored_volume_out_of_range_or_no_number_is_held_to_the_range()
    {
        using var game = TestGame.New();
        // Both faults are stored as shares of full volume. The 3 is cut to 1, which is step 10;
        // NaN compares false with every number, so a plain range check would let it through, and
        // it must come out as full volume.
        LocalDataUtils.Save(
            new DataSettings { music_volume = float.NaN, sound_volume = 3f },
            SettingsViewModel.SETTINGS_KEY
        );
        var settings = game.Factory.Get<SettingsViewModel>();
        settings.LoadSettings();
        Assert.Equal((1f, 10), (settings.MusicVolume.Value, settings.SoundVolume.Value));
        Assert.Equal(1f, game.Host.World.Audio.GetChannelVolume(AudioChannel.Effects));
    }

    [Fact]
    public void A_developer_run_with_its_test_sign_in_offers_saving_progress_and_the_row_opens_it()
    {
        // The plain game hides this row; the developer game is what makes it appear.
        using var game = TestGame.NewDeveloper();
        var window = Open(game);
        Assert.True(Shown(window, "SaveProgress"));

        game.TapNode(window.Visuals!, "SaveProgress");
        game.Host.Step(60);
        Assert.NotNull(game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>());
    }

    [Fact]
    public void The_email_field_refuses_blanks_and_other_letters_and_checks_the_address()
    {
        using var game = TestGame.New();
        var window = game.Host.Run(SettingsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        var widget = window.Visuals!.GetComponentsInChildren<UIEmailInputWidget>().Single();

        // ValidateText returns the character to keep it, or '\0' to drop it.
        Assert.Equal('a', widget.ValidateText("", 0, 'a'));
        Assert.Equal('\0', widget.ValidateText("", 0, ' '));
        Assert.Equal('\0', widget.ValidateText("", 0, '\t'));
        Assert.Equal('\0', widget.ValidateText("", 0, 'ж'));

        // The blanks at both ends must be gone from Email, and TryGetEmail has to hand out that
        // trimmed address with ManualInput as its source.
        widget._inputField!.Value = " sailor @tirra.game ";
        Assert.Equal("sailor@tirra.game", widget.Email);
        Assert.True(widget.TryGetEmail(out var email, out var source));
        Assert.Equal(("sailor@tirra.game", EnumEmailSource.ManualInput), (email, source));
        // An empty field yields no address, so TryGetEmail returns false.
        widget._inputField.Value = "";
        Assert.False(widget.TryGetEmail(out _, out _));
    }
}
