/*
 * Checks which entry object survives when several game states meet, and that a start with the
 * board editor's loop gets ready by the same route. GameStateBehaviour.Persistent holds the
 * surviving node: a newcomer of the same kind destroys itself, while one of another kind replaces
 * the holder. The first test places states by hand, and the second goes through GameEntry and
 * inspects the play state left in the persistent scene.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Counters;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Shell;

public sealed class EntryStateTests
{
    private sealed class ProbeState : GameStateBehaviour
    {
        /// <summary>
        /// Stays 0 for a duplicate, which shows that it was removed before its AfterStart could
        /// run.
        /// </summary>
        public int Started;

        public override EnumGameState ActiveState => EnumGameState.GAME;

        protected override void AfterStart() => Started++;
    }

    /// <summary>
    /// The component is attached before the node enters the scene, and the single step lets it
    /// start and settle which entry object stays.
    /// </summary>
    private static Node Place(HeadlessHost host, GameStateBehaviour state)
    {
        var node = new Node(state.GetType().Name);
        node.AddComponent(state);
        node.SetScene(host.World.ActiveScene);
        host.Step(1);
        return node;
    }

    [Fact]
    public void A_second_entry_object_of_the_same_kind_removes_itself_and_another_kind_takes_over()
    {
        using var host = new HeadlessHost();
        var first = new ProbeState();
        var firstNode = Place(host, first);
        Assert.Equal(1, first.Started);
        Assert.Same(firstNode, GameStateBehaviour.Persistent);
        Assert.Equal("GameState::GAME", first.GetLoggerTag());

        var second = new ProbeState();
        var secondNode = Place(host, second);
        Assert.True(secondNode.IsDestroyed);
        Assert.Equal(0, second.Started);
        Assert.False(firstNode.IsDestroyed);

        // The launcher's object gives way to the game's, as the game scene's state object arrives after it.
        var launcher = Place(host, new LauncherState());
        Assert.True(firstNode.IsDestroyed);
        Assert.Same(launcher, GameStateBehaviour.Persistent);
        // Place put the node in the active scene, so the entry object has moved itself to the
        // persistent one.
        Assert.Same(host.World.PersistentScene, launcher.Scene);
    }

    [Fact]
    public void The_board_editor_loop_gets_ready_without_lobby_windows_or_save()
    {
        // Subscriptions and world state are shared by the process, so they are cleared before the
        // host is created.
        World.ResetProcessState();
        EventBus.ClearSubscriptions();
        using var host = new HeadlessHost(540, 960);
        var errors = new List<string>();
        var lines = new List<string>();
        Log.LogWriter = new TestGame.CollectingLog(errors, lines);
        SynchronizationContext.SetSynchronizationContext(host.World.Context);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // A fresh folder name for each run, so the check for a missing game.dat cannot meet an
        // older save.
        var data = Path.Combine(Path.GetTempPath(), "tirra-editor-" + Guid.NewGuid().ToString("N"));
        var start = new GameStart(content, data, Developer: false, GameLoop: EnumGameLoopName.M2Editor);
        host.Run(GameEntry.StartAsync(host.World, start), 600);

        var state = host
            .World.PersistentScene.Roots.Select(r => r.GetComponent<PlayState>())
            .First(s => s is not null)!;
        var loop = Assert.IsType<M2EditorGameLoop>(state.GameLoop);
        Assert.True(loop.IsReady(), "fatal: " + state.IsFatalStopped + " " + string.Join("; ", errors));
        // The start went through the launcher, which loaded the game scene and gave way to its play state.
        Assert.Contains(lines, l => l.Contains("Launch game scene", StringComparison.Ordinal));
        Assert.Same(state.Node, GameStateBehaviour.Persistent);
        // Exactly one root may carry an entry state, so the launcher's node must be gone by now.
        Assert.Single(host.World.PersistentScene.Roots, r => r.GetComponent<GameStateBehaviour>() is not null);
        Assert.Empty(state.Factory!.Get<UI>().Windows);
        Assert.False(File.Exists(Path.Combine(data, "game.dat")));
        Assert.NotNull(state.Factory!.Find<Limits>());

        // Shutdown alone must already end readiness, so it is checked before the loop is disposed.
        state.Shutdown();
        Assert.False(loop.IsReady());
        loop.Dispose();
        TestGame.KeepPreferences();
        Directory.Delete(data, recursive: true);
    }
}
