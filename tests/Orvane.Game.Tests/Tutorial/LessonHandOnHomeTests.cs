using System.Numerics;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Script;

namespace Orvane.Game.Tests.Tutorial;

public sealed class LessonHandOnHomeTests
{
    // A quest ready to build glows on Home while a lesson's hand stands on Home itself, and waits while the hand
    // shows something else: a tap on a bare point, or a drag across the board after the hand was on Home.
    [Fact]
    public void Home_glows_for_a_ready_quest_only_while_the_lesson_s_hand_is_on_home()
    {
        using var game = TestGame.New();
        game.Give("@item/stocks/coin", 1000);
        game.Play();
        game.Host.Step(30);
        game.CloseWindows();
        var home = game.Board!.Node.FindDeep("Home")!;
        bool HomeGlows() => home.Find("Spot/Glow")!.ActiveInHierarchy;
        Assert.True(HomeGlows(), "the ready quest does not glow on Home");

        new UITutorialOpenWait().Init(new ExecState(), new FuncArgsInfo(0));
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UITutorial>>() is not null, 120);
        var lesson = game.Window<UIFromConfWindow<UITutorial>>()!.Visuals!.GetComponent<UITutorial>()!;
        var cases = new (string Shown, Action Show, bool Glows)[]
        {
            ("the hand on Home", () => lesson.ShowTapHand(home.GetComponent<TutorialFocusTarget>()!, true), true),
            (
                "a drag across the board",
                () => lesson.ShowMoveHand(new Vector3(100, 300, 0), new Vector3(200, 300, 0), 0.9f, true),
                false
            ),
            ("the hand on Home again", () => lesson.ShowTapHand(home.GetComponent<TutorialFocusTarget>()!, true), true),
            ("a tap on a bare point", () => lesson.ShowTapHand(new Vector3(100, 300, 0), true), false),
        };
        foreach (var (shown, show, glows) in cases)
        {
            show();
            game.Host.Step(2);
            Assert.True(glows == HomeGlows(), $"with {shown} Home {(glows ? "does not glow" : "glows")}");
        }
        Assert.Empty(game.Errors);
    }
}
