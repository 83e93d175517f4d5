using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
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
        EventBus.Subscribe<MusicChangedEvent>(e => changes.Add(e.On));
        var settings = game.Factory.Get<SettingsViewModel>();

        settings.ToggleSound();
        settings.ToggleMusic();
        settings.ApplySettings();
        Assert.Equal([false], changes);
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
        var counted = new CountedPreferences(store);
        Prefs.Store = counted;
        try
        {
            settings.LoadSettings();
            Assert.Equal(0, counted.Sets);
            Assert.False(settings.IsMusicOn);

            store.SetString(SettingsViewModel.SETTINGS_KEY, "not a record");
            settings.LoadSettings();
            Assert.Equal(1, counted.Sets);
            Assert.False(settings.IsMusicOn);
        }
        finally
        {
            Prefs.Store = store;
        }
        game.Restart(toBoard: false);
        Assert.False(game.Factory.Get<SettingsViewModel>().IsMusicOn);
        Assert.True(game.Factory.Get<SettingsViewModel>().IsSoundOn);
    }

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

    [Theory]
    [InlineData("", "")]
    [InlineData("dev-FakePublicId-7", "")]
    [InlineData("K7QX2", "ID:K7QX2")]
    public void The_window_shows_a_real_public_id_only(string publicId, string shown) =>
        Assert.Equal(shown, SettingsWindow.ShownId(publicId));

    private static SettingsWindow Open(TestGame game)
    {
        var window = game.Host.Run(SettingsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        return window;
    }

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
        Assert.InRange(sheet.SizeDelta.Y, 700, 1000);

        var changes = new List<bool>();
        EventBus.Subscribe<MusicChangedEvent>(e => changes.Add(e.On));
        game.TapNode(window.Visuals!, "MusicSwitch");
        Assert.False(game.Factory.Get<SettingsViewModel>().IsMusicOn);
        // The switch shows its state before the setting takes it; the change is still told.
        Assert.Equal([false], changes);

        // A tap on the version line copies nothing; held for a second, it goes to the clipboard.
        var clipboard = game.Host.World.Clipboard;
        clipboard.SetText("");
        game.TapNode(window.Visuals!, "Version");
        Assert.Equal("", clipboard.GetText());
        var version = game.ScreenOfRect(window.Visuals!.FindDeep("Version")!);
        game.Host.PointerDown(version);
        game.Host.StepSeconds(1.2);
        game.Host.PointerUp(version);
        game.Host.Step();
        Assert.Equal(game.Factory.Get<SettingsViewModel>().Version.Value, clipboard.GetText());
        Assert.NotEqual("", clipboard.GetText());
        // The note that says so rises from the version line itself.
        game.Host.Step(10);
        Assert.NotNull(window.Visuals!.FindDeep("Version")!.GetComponentInChildren<UIStandaloneFText>());
    }

    [Fact]
    public void A_developer_run_with_its_test_sign_in_offers_saving_progress_and_the_row_opens_it()
    {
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

        Assert.Equal('a', widget.ValidateText("", 0, 'a'));
        Assert.Equal('\0', widget.ValidateText("", 0, ' '));
        Assert.Equal('\0', widget.ValidateText("", 0, '\t'));
        Assert.Equal('\0', widget.ValidateText("", 0, 'ж'));

        widget._inputField!.Value = " sailor @tirra.game ";
        Assert.Equal("sailor@tirra.game", widget.Email);
        Assert.True(widget.TryGetEmail(out var email, out var source));
        Assert.Equal(("sailor@tirra.game", EnumEmailSource.ManualInput), (email, source));
        widget._inputField.Value = "";
        Assert.False(widget.TryGetEmail(out _, out _));
    }
}
