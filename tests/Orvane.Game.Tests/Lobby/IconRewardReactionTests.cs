/*
 * Checks the sequence in which lobby icons react to a reward: the spacing between them, the wait
 * for a reward animation, and a clean end when an icon or the lobby goes away. Each test builds
 * FakeIcons under the lobby, gets a sequence from IconsRewardRoutine and plays it while the host
 * steps. The fakes note when they reacted and whether they finished, and the assertions read those
 * notes.
 */
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;

namespace Orvane.Game.Tests.Lobby;

public sealed class IconRewardReactionTests
{
    [Fact]
    public void Icons_react_one_after_another_and_those_after_a_reward_animation_wait_for_it()
    {
        using var game = TestGame.New();
        var manager = game.Lobby!.IconsManager!;
        // Time is taken from the host's world, the same clock FakeIcon stamps its reactions with,
        // so the differences are comparable.
        var now = () => game.Host.World.Time.RealTimeSinceStart;
        var first = Icon(game, "First");
        var second = Icon(game, "Second");
        var chest = Icon(game, "Chest", rewardSeconds: 1.0);
        var late = Icon(game, "Late");
        var quiet = Icon(game, "Quiet", react: false);
        var started = now();

        game.Host.Run(manager.IconsRewardRoutine([first, second, chest, quiet, late]).PlayAsync(), 600);

        double At(FakeIcon icon) => icon.ReactedAt!.Value - started;
        // Reactions are about a quarter of a second apart: first at 0, second near 0.25, chest
        // near 0.5. The chest's animation then lasts 1 s, so the late icon comes at about 1.5.
        Assert.InRange(At(first), 0, 0.05);
        Assert.InRange(At(second), 0.24, 0.3);
        Assert.InRange(At(chest), 0.49, 0.55);
        // The count starts again after the chest, but the late icon waits for the chest's own reward animation.
        Assert.InRange(At(late), At(chest) + 0.99, At(chest) + 1.1);
        Assert.Null(quiet.ReactedAt);
    }

    [Fact]
    public void An_icon_that_goes_away_before_or_during_its_reaction_ends_the_reaction_quietly()
    {
        using var game = TestGame.New();
        var manager = game.Lobby!.IconsManager!;
        var gone = Icon(game, "Gone");
        var hidden = Icon(game, "Hidden", reactSeconds: 5);
        var sequence = manager.IconsRewardRoutine([hidden, gone]);
        // Hidden after the sequence is built but before it plays, so the icon's state must be
        // checked at play time.
        gone.Node.SetActive(false);

        var play = sequence.PlayAsync();
        game.Host.Step(10);
        hidden.Node.SetActive(false);
        game.Host.Run(play, 60);

        Assert.Null(gone.ReactedAt);
        Assert.NotNull(hidden.ReactedAt);
        // The icon was switched off during its five-second reaction; the play ended without that
        // reaction running to its last step.
        Assert.False(hidden.ReactionFinished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lobby_taken_down_or_hidden_meanwhile_ends_the_reactions_instead_of_holding_whoever_waits(bool destroy)
    {
        using var game = TestGame.New();
        var manager = game.Lobby!.IconsManager!;
        var sequence = manager.IconsRewardRoutine([Icon(game, "First"), Icon(game, "Second")]);

        var play = sequence.PlayAsync();
        // After two frames the second icon's turn is still to come, so the lobby goes away in the
        // middle of the sequence.
        game.Host.Step(2);
        if (destroy)
            manager.Destroy();
        else
            manager.Node.SetActive(false);
        game.Host.Run(play, 60);

        Assert.True(sequence.IsStop());
    }

    private static FakeIcon Icon(
        TestGame game,
        string name,
        bool react = true,
        double rewardSeconds = 0,
        double reactSeconds = 0
    )
    {
        // The settings are written after the component is added, but before any frame runs or a
        // sequence asks for them.
        var icon = new Node(name, game.Lobby!.Node).AddComponent<FakeIcon>();
        icon.React = react;
        icon.RewardSeconds = rewardSeconds;
        icon.ReactSeconds = reactSeconds;
        return icon;
    }

    private sealed class FakeIcon : HomeScreenIconBase
    {
        public bool React;
        public double RewardSeconds;
        public double ReactSeconds;
        public double? ReactedAt;
        public bool ReactionFinished;
        /// <summary>
        /// Starts out completed, so waiting on an icon without a reward animation ends as soon as
        /// it has reacted.
        /// </summary>
        private Task _reward = Task.CompletedTask;

        public override bool IsReactAnimationInProccess => false;

        public override async Task ReactAnimation()
        {
            ReactedAt = World!.Time.RealTimeSinceStart;
            if (RewardSeconds > 0)
                _reward = Frames.Delay(RewardSeconds);
            if (ReactSeconds > 0)
                await Frames.Delay(ReactSeconds);
            ReactionFinished = true;
        }

        public override bool HaveRewardAnimation() => RewardSeconds > 0;

        // Asked before the reaction starts: the wait follows the animation the reaction will start.
        public override async Task WaitForRewardAnimation()
        {
            // Until the reaction starts, _reward is still the completed task from the field, and
            // awaiting it too early would end the wait at once.
            await Frames.Until(() => ReactedAt is not null);
            await _reward;
        }

        public override bool NeedReactAnimation() => React;

        public override void UpdateStaticData() { }

        public override void Init() { }
    }
}
