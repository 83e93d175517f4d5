/*
 * Feeds a hand-written sound config to M2SoundManager and checks which names it picks for merged
 * items and for items spawned by generators. The config holds duplicate, fallback and out-of-order
 * entries on purpose, so the expected names pin down the lookup rules. A recording IBoardSounds
 * stands in for playback and shows what Merge really plays.
 */
using Orvane.Core;
using Orvane.Game.Board.Sounds;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Sounds;

public sealed class BoardSoundTests
{
    private sealed class Heard : IBoardSounds
    {
        public readonly List<string> Names = [];

        public void Play(string name) => Names.Add(name);
    }

    [Fact]
    public void Merges_sound_by_chain_and_level_and_generators_by_the_item_they_make()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var items = game.Factory.Get<IM2ItemFactory>();
        IM2Item Item(string strid) => items.Create(configs.Find<ProtoM2Item>("@m2/items/" + strid)!);
        var shells = configs.Find<ConfM2ItemSequence>("@m2/sequences/shells")!.id;
        var tidePool = configs.Find<ProtoM2Item>("@m2/items/generators/tide_pool")!.id;
        var conf = new ConfM2Sounds
        {
            merge =
            [
                new()
                {
                    // The third entry repeats level 1, yet shell_3 is expected to give "c" and
                    // shell_1 "a", so the entry's place in the list decides, not its level field.
                    sequence = shells,
                    list =
                    [
                        new() { level = 1, sound = "a" },
                        new() { level = 2, sound = "b" },
                        new() { level = 1, sound = "c" },
                    ],
                },
                new()
                {
                    sequence = 0,
                    rand_list = ["r1", "r2"],
                    list = [new() { level = 1, sound = "ignored" }],
                },
                new() { sequence = shells, list = [new() { level = 1, sound = "later" }] },
            ],
            spawn_from_generator =
            [
                new() { item = 0, sound = "any" },
                new() { item = tidePool, sound = "tide" },
                new() { item = tidePool, sound = "later" },
            ],
        };
        var heard = new Heard();
        // The picker replaces chance with the last index: for the two names in rand_list it
        // returns 1, which gives "r2" for the fish.
        var sounds = new M2SoundManager(heard, conf, game.Factory.Get<M2MergeRule>(), n => n - 1);

        Assert.Equal(
            ["a", "b", "c", "r2", ""],
            new[]
            {
                Item("shells/shell_1"),
                Item("shells/shell_2"),
                Item("shells/shell_3"),
                Item("fish/fish_1"),
                items.CreateEmpty(),
            }.Select(sounds.GetMergeSound)
        );
        // The tide pool gets "tide" although the entry for item 0 comes first: an exact match
        // beats the fallback, and the first of two exact matches wins.
        Assert.Equal(
            ("tide", "any"),
            (
                sounds.GetSpawnFromGeneratorSound(Item("generators/tide_pool")),
                sounds.GetSpawnFromGeneratorSound(Item("fish/fish_1"))
            )
        );

        // An empty item has an empty sound name, and nothing reaches the player for it, so only
        // "b" is heard.
        sounds.Merge(items.CreateEmpty());
        sounds.Merge(Item("shells/shell_2"));
        Assert.Equal(["b"], heard.Names);
    }
}
