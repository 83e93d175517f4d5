using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Comic;
using Orvane.Game.Tests.Sounds;
using Orvane.Records;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Comic;

public sealed class ComicTests
{
    [Fact]
    public void The_intro_comic_shows_a_slide_a_tap_with_its_sound_and_closes_after_the_last()
    {
        using var game = TestGame.New();
        var device = new FakeSoundDevice();
        game.Host.World.Audio = device;
        var closed = 0;
        var task = UIComixWindow.OpenAsync(game.Factory, () => closed++);
        var screen = game.Host.Run(task, 300).Screen!;
        game.Host.Step(40);

        // The back key turns a slide as a tap does.
        var shown = new List<string>();
        for (var tap = 0; tap < 6; tap++)
        {
            shown.Add(ShownSlide(screen));
            // The storm's slide is left to play through its first flash.
            if (tap == 1)
                game.Host.Step(60);
            if (tap == 2)
            {
                game.Host.Press(Orvane.Engine.Key.Escape);
                game.Host.Step(2);
            }
            else
                game.TapNode(screen.Node, "Backdrop");
        }
        Assert.Equal(["Slide1", "Slide2", "Slide3", "Slide4", "Slide5", "Slide6"], shown);
        // The tap on the last slide closes the window and stops it turning: a back key press while it closes does
        // nothing more, so the caller hears of it once.
        Assert.False(screen.TakesTaps.Value);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(60);
        Assert.False(game.Factory.Get<UI>().Exists<UIComixWindow>());
        Assert.Equal(1, closed);

        // Each slide sounds as it comes, and the storm's thunder cracks once, as its slide's first flash calls it.
        var sounds = device.Voices.Select(v => v.Clip.Name).Where(n => n.StartsWith("sounds/comic/")).ToList();
        Assert.Equal(7, sounds.Distinct().Count());
        Assert.Single(sounds, "sounds/comic/thunder");
        // The funnel hears of the comic before its first and its fourth slide, and never twice for one player.
        var saved = new Orvane.Schema.DataGame();
        game.Factory.Get<ProgressFunnelController>().Save(saved);
        Assert.Equal(1, saved.progress_funnel.Count(r => r.step == (uint)EnumProgressFunnelStep.ComixSlide1));
        Assert.Equal(1, saved.progress_funnel.Count(r => r.step == (uint)EnumProgressFunnelStep.ComixSlide2));
    }

    [Fact]
    public void A_cutscene_s_comic_step_shows_its_slides_with_their_sounds_and_ends_when_the_last_is_tapped_away()
    {
        using var game = TestGame.New();
        var device = new FakeSoundDevice();
        game.Host.World.Audio = device;
        var cutscene = game.Factory.Get<IConfigs>().Get<Orvane.Schema.ProtoCutscene>("@story/cutscenes/harbour_1");
        var step = cutscene.sequence.OfType<Orvane.Schema.ProtoCutsceneComix>().Single();
        var opened = 0;
        var play = game
            .Factory.Get<Orvane.Game.Story.Cutscenes.ICutsceneDialogs>()
            .PlayComix(step, () => opened++, CancellationToken.None);
        game.Host.Step(40);
        var comic = game.Factory.Get<UI>().Root!.GetComponentInChildren<UIStoryComix>()!;
        Assert.Equal(1, opened);

        // The back key turns the last slide away as a tap does.
        var shown = new List<string>();
        shown.Add(ShownSlide(comic.Node));
        game.TapNode(comic.Node, "Backdrop");
        shown.Add(ShownSlide(comic.Node));
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(2);
        Assert.Equal(["Slide1", "Slide2"], shown);
        Assert.False(comic.TakesTaps.Value);
        game.Host.Step(60);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(
            ["sounds/comic/arrival", "sounds/comic/rebuild"],
            device.Voices.Select(v => v.Clip.Name).Where(n => n.StartsWith("sounds/comic/")).Order()
        );
    }

    // Read through or closed by the back key, the comic is seen: the next start opens the town without it, the first
    // lesson not yet done.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_intro_comic_once_seen_stays_seen_across_a_restart_before_the_first_lesson_ends(bool byKey)
    {
        using var game = TestGame.New(lessons: true);
        if (byKey)
        {
            game.Host.RunUntil(() => game.Window<UIComixWindow>() is not null, 300);
            game.Host.Step(40);
            for (var press = 0; press < 20 && game.Window<UIComixWindow>() is not null; press++)
            {
                game.Host.Press(Orvane.Engine.Key.Escape);
                game.Host.Step(10);
            }
        }
        else
            game.ReadComic();
        Assert.Null(game.Window<UIComixWindow>());
        var intro = game
            .Factory.Get<Orvane.Records.IConfigs>()
            .Find<Orvane.Schema.ProtoTutorial>("@tutorials/lobby/intro")!;
        Assert.False(game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>().IsComplete(intro.id));

        game.Restart(toBoard: false);
        game.Host.Step(300);
        Assert.Null(game.Window<UIComixWindow>());
        Assert.NotNull(game.Lobby);
    }

    private static string ShownSlide(UIComixScreen screen) => ShownSlide(screen.Node);

    private static string ShownSlide(Orvane.Engine.Node comic) =>
        string.Join(",", comic.Find("Frame")!.Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name));
}
