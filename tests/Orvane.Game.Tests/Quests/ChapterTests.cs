using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Quests;
using Orvane.Game.Story;
using Orvane.Game.Story.Chapters;
using Orvane.Game.Story.Dialogs;
using Orvane.Game.Story.Location;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class ChapterTests
{
    [Fact]
    public void Paying_every_mission_of_the_harbour_mends_it_piece_by_piece_and_opens_juniper_hill()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var harbour = quests.CurGroup!;
        Assert.Equal(8, harbour.Missions.Count);

        string[] places = ["Pier", "Stall", "Cottage", "Lighthouse", "Boathouse", "Lamps", "Garden", "Flag"];
        for (var i = 0; i < places.Length - 1; i++)
        {
            Assert.False(Place(game, places[i] + "/Mended").ActiveSelf);
            PayCurrentMission(game);
            Assert.True(Place(game, places[i] + "/Mended").ActiveSelf, places[i]);
            Assert.False(Place(game, places[i + 1] + "/Mended").ActiveSelf);
        }
        PayCurrentMission(game);

        // The last mission moves the story on: the town fades over to the hill, and the unlock window names it.
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UILocationUnlock>>() is not null, 600);
        var unlock = game.Window<UIFromConfWindow<UILocationUnlock>>()!;
        game.Host.Step(40);
        var screen = unlock.Visuals!.GetComponent<UILocationUnlock>()!;
        Assert.Equal("Juniper Hill", screen.LocationTitle.Value);
        Assert.Equal("story/village/land", screen.Preview.Value);
        game.TapNode(unlock.Visuals!.Find("Sheet/Body/Go")!);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UILocationUnlock>>() is null, 120);

        Assert.Equal("Juniper Hill", quests.CurGroup!.Title);
        Assert.Equal("story/village/location", game.Factory.Get<LocationManager>().CurrentProtoLocation!.prefab);
        Assert.True(Place(game, "Bridge/Broken").ActiveSelf);
        Assert.Equal("Rebuild the brook bridge", game.Lobby!.QuestWidget!.MissionText!.Value);

        game.Restart(toBoard: false);
        Assert.Equal("story/village/location", game.Factory.Get<LocationManager>().CurrentProtoLocation!.prefab);
        Assert.Equal(1u, game.Factory.Get<QuestsManager>().CurMission!.Id);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void After_the_last_chapter_the_pavilion_stands_the_lock_shows_and_the_quest_button_tells_of_more_to_come()
    {
        using var game = TestGame.New();
        var quests = game.Factory.Get<QuestsManager>();
        var lagoon = quests.Groups[^1];
        quests.DebugSetCurrentMission(lagoon.Id, lagoon.Missions[^1]);
        game.Restart(toBoard: false);
        quests = game.Factory.Get<QuestsManager>();
        Assert.Equal("Lantern Lagoon", quests.CurGroup!.Title);
        PayCurrentMission(game);

        Assert.True(quests.IsLock());
        Assert.True(Place(game, "Pavilion/Mended").ActiveSelf);
        Assert.True(Place(game, "Boat/Mended").ActiveSelf);
        Assert.True(game.Lobby!.Markers!.Node.Find("Lock")!.ActiveSelf);
        Assert.False(game.Lobby!.Markers!.Node.Find("Quest")!.ActiveSelf);
        // The town may already have shown the window at the chapter's end, and the events their greetings after it;
        // the player sends them away, and the quest button opens the window again. The chapter's end brings two
        // levels, the second's window coming a moment after the first has flown its rewards home.
        game.TapAwayWindows(quietRounds: 8);
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<LocationDevelopmentWindow>>() is not null, 120);

        game.Restart(toBoard: false);
        Assert.True(Place(game, "Pavilion/Mended").ActiveSelf);
        Assert.True(Place(game, "Jetty/Mended").ActiveSelf);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Every_line_of_every_dialog_has_a_speaker_whose_bust_plays_its_emotion()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var quests = game.Factory.Get<QuestsManager>();
        var speakers = new HashSet<uint>();
        foreach (var mission in quests.Groups.SelectMany(g => g.Missions))
        {
            var cutscene = configs.Get<ProtoCutscene>(mission.CutsceneId);
            var dialog = Assert.Single(cutscene.sequence.OfType<ProtoCutsceneDialog>());
            Assert.InRange(dialog.cue.Count, 2, 5);
            // A picture between the lines is one the dialog can draw.
            foreach (var picture in dialog.cue.OfType<ProtoCutsceneDialogCueImage>())
                Assert.NotNull(game.Host.World.Assets.Sprite(picture.prefab));
            foreach (var cue in dialog.cue.OfType<ProtoCutsceneDialogCueText>())
            {
                speakers.Add(cue.character);
                var bust = game.Host.World.Assets.Instantiate(configs.Get<ProtoCharacter>(cue.character).dialog_prefab);
                var rig = bust.GetComponent<CutoutRig>()!;
                Assert.NotNull(rig.FindAnimation(CutsceneDialogCharacter.EmotionPrefix + cue.emotion));
                bust.Destroy();
            }
        }
        Assert.Equal(6, speakers.Count);
    }

    private static void PayCurrentMission(TestGame game)
    {
        var quests = game.Factory.Get<QuestsManager>();
        game.Factory.Get<IInventory>().Add(quests.Conf.money_id, quests.CurMission!.PriceMoney);
        // The events greet the player in the town after a new level; they are sent away before the quest button.
        game.TapAwayWindows();
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        var window = game.QuestWindow ?? throw new Xunit.Sdk.XunitException("the quest window did not open");
        game.TapNode(window.Node.Find("Sheet/Body/Build")!);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 60);
        // The rewards fly and the new level follows through the popup queue: whatever shows is sent away with a tap,
        // but for the next chapter's notice.
        game.TapAwayWindows(keep: w => w is UIFromConfWindow<UILocationUnlock>, quietRounds: 4);
    }

    private static Node Place(TestGame game, string path) =>
        game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Places/" + path)
        ?? throw new Xunit.Sdk.XunitException("no place " + path);
}
