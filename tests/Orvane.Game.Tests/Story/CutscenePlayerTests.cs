using Orvane.Core;
using Orvane.Game.Story;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Story;

public sealed class CutscenePlayerTests
{
    [Fact]
    public void A_fade_of_no_time_jumps_to_its_end_value()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();

        var covering = player.Fade(true, 0, CancellationToken.None);
        Assert.True(covering.IsCompletedSuccessfully);
        Assert.Equal((1f, true), (player.GetFade(), player.InFade));

        var clearing = player.Fade(false, 0, CancellationToken.None);
        Assert.True(clearing.IsCompletedSuccessfully);
        Assert.Equal((0f, false), (player.GetFade(), player.InFade));
    }

    [Fact]
    public void The_fade_before_a_cutscene_shows_that_cutscene_opening_state_not_the_first_one_played()
    {
        using var game = TestGame.New();
        var player = game.Factory.Get<CutscenePlayer>();
        var third = game.Factory.Get<IConfigs>().Get<ProtoCutscene>("@story/cutscenes/harbour_3");
        Assert.NotEqual(third.id, player.CurrentProtoCutscene!.id);

        game.Host.Run(player.DoFade(third, hideFadeAfterChangeLocation: true, CancellationToken.None), 600);

        var places = game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Places")!;
        Assert.True(places.Find("Pier/Mended")!.ActiveSelf);
        Assert.True(places.Find("Stall/Mended")!.ActiveSelf);
        Assert.False(places.Find("Cottage/Mended")!.ActiveSelf);
    }

    [Fact]
    public void A_location_that_fails_to_load_keeps_the_shown_one_and_is_tried_again_next_time()
    {
        using var game = TestGame.New();
        var locations = game.Factory.Get<LocationManager>();
        var shown = locations.CurrentLocationPrefab!;
        var broken = new ProtoLocation { id = 77, prefab = "story/no_such_place" };

        // A built-in template is made at once, so a missing one has failed the task by the time the call returns.
        void ShowIt() =>
            Assert.IsType<KeyNotFoundException>(locations.Show(CancellationToken.None).Exception?.InnerException);

        locations.SetCurrentLocation(broken);
        ShowIt();
        Assert.Same(shown, locations.CurrentLocationPrefab);
        ShowIt();
    }
}
