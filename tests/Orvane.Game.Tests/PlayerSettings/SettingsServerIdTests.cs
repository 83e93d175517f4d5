/*
 * Checks, with a dev server behind the game, that the settings window shows the player's public id
 * after an "ID:" prefix and that a tap copies the id without it.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Tests.Server;
using Orvane.Rpc;

namespace Orvane.Game.Tests.PlayerSettings;

[Collection("dev server")]
public sealed class SettingsServerIdTests() : DevServerTests("tirra-settings-server-")
{
    [Fact]
    public void A_player_the_server_knows_sees_the_real_id_and_a_tap_on_it_copies_the_whole_id()
    {
        using var game = TestGame.New();
        // Startup has to complete before the public id is read and compared.
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var publicId = game.Factory.Get<SettingsViewModel>().PublicId;
        Assert.False(string.IsNullOrEmpty(publicId));

        var window = game.Host.Run(SettingsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        Assert.Equal("ID:" + publicId, window.PlayerId.Value);
        game.TapNode(window.Visuals!, "PlayerId");
        Assert.Equal(publicId, game.Host.World.Clipboard.GetText());
    }
}
