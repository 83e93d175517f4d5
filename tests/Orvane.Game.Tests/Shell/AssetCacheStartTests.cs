using Orvane.Engine;

namespace Orvane.Game.Tests.Shell;

public sealed class AssetCacheStartTests
{
    [Fact]
    public void The_lobby_of_a_launch_from_the_asset_cache_is_the_lobby_of_one_that_parsed_the_files()
    {
        var at = TestClock.Next(DayOfWeek.Thursday, 12);
        var cache = Directory.CreateTempSubdirectory("tirra-asset-cache-").FullName;
        try
        {
            var parsed = LobbyFrame(TestGame.New(lessons: false, at: at));
            var cold = LobbyFrame(TestGame.WithAssetCache(cache, at));
            // The cold launch writes the cache beside its start, and moves it into place whole.
            Assert.True(
                SpinWait.SpinUntil(
                    () => File.Exists(Path.Combine(cache, AssetFiles.CacheFileName)),
                    TimeSpan.FromSeconds(30)
                )
            );
            var cached = AssetFiles.Read(Path.Combine(AppContext.BaseDirectory, "content"), cache);
            Assert.Null(cached.CacheRefused);
            var warm = LobbyFrame(TestGame.WithAssetCache(cache, at));

            Assert.NotEmpty(parsed);
            Assert.Equal(parsed, cold);
            Assert.Equal(parsed, warm);
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    // Every quad of the lobby's frame: its page by name, where it is cut from, where it lands and its tint. A launch
    // reaches the lobby in as many frames as its workers take, so a countdown may stand a second apart: of the glyphs,
    // only their font and colour are compared.
    private static List<string> LobbyFrame(TestGame game)
    {
        using (game)
        {
            Assert.NotNull(game.Lobby);
            game.Host.Step(30);
            var frame = new List<string>();
            foreach (ref readonly var command in game.Host.DrawList.Commands)
            {
                var page = TexturePages.Shared.NameOf(command.Page);
                frame.Add(
                    page.StartsWith("fonts/", StringComparison.Ordinal)
                        ? $"{command.Kind} {page} {command.Tint}"
                        : $"{command.Kind} {page} {command.Source} {command.BottomLeft} {command.TopRight} {command.Tint} {command.Clip}"
                );
            }
            return frame;
        }
    }
}
