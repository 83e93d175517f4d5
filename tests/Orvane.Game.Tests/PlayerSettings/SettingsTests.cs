using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Sounds;
using Orvane.Schema;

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

    [Theory]
    [InlineData("", "ID:...")]
    [InlineData("dev-FakePublicId-7", "ID:...")]
    [InlineData("K7QX2", "ID:K7QX2")]
    public void The_window_shows_a_real_public_id_only(string publicId, string shown) =>
        Assert.Equal(shown, SettingsWindow.ShownId(publicId));

    [Fact]
    public void The_window_opens_with_its_texts_and_a_tap_on_the_id_copies_the_whole_id()
    {
        using var game = TestGame.New();
        var window = game.Host.Run(SettingsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        Assert.Equal("Settings", window.Title.Value);
        Assert.StartsWith("ID:", window.PlayerId.Value);

        game.TapNode(window.Visuals!, "PlayerId");
        Assert.Equal(game.Factory.Get<SettingsViewModel>().PublicId, game.Host.World.Clipboard.GetText());
        game.TapNode(window.Visuals!, "MusicSwitch");
        Assert.False(game.Factory.Get<SettingsViewModel>().IsMusicOn);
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
