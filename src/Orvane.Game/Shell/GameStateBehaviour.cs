using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>Which entry object a scene holds.</summary>
public enum EnumGameState
{
    NONE = 0,
    LAUNCHER = 1,
    GAME = 2,
}

/// <summary>The game loop the play state starts: the normal game, or the board editor's reduced start-up.</summary>
public enum EnumGameLoopName
{
    Game = 0,
    M2Editor = 1,
}

/// <summary>
/// The base of the objects through which the engine enters the game. One of them is the persistent state object of
/// the process: a second object of the same kind removes itself, an object of another kind replaces the old one.
/// </summary>
public abstract class GameStateBehaviour : Component
{
    private static Node? _persistent;

    [NotCopied]
    protected MergeTaggedLogger _log = null!;

    public abstract EnumGameState ActiveState { get; }

    /// <summary>The scene object that holds the persistent state object now, if any.</summary>
    public static Node? Persistent => _persistent is { IsDestroyed: false } node ? node : null;

    public string GetLoggerTag() => "GameState::" + ActiveState;

    protected override void OnCreated()
    {
        _log = new MergeTaggedLogger(GetLoggerTag(), true);
        _log.Debug("Start");
        // An object left by a world that has gone (a host torn down without a quit) is no rival.
        if (Persistent is { } recorded && recorded.World == World)
        {
            if (recorded == Node)
                return;
            var older = recorded.GetComponent<GameStateBehaviour>();
            Error.Assert(older is not null, "The persistent object " + recorded.Name + " has no game state");
            if (older is not null && older.ActiveState == ActiveState)
            {
                Node.Destroy();
                return;
            }
            recorded.Destroy();
        }
        _persistent = Node;
        if (World is { } world && Node.Parent is null && Node.Scene != world.PersistentScene)
            Node.SetScene(world.PersistentScene);
        AfterStart();
    }

    protected override void OnDestroyed()
    {
        _log?.Debug("Shutdown");
        if (_persistent == Node)
            _persistent = null;
        Shutdown();
    }

    protected virtual void AfterStart() { }

    public virtual void Shutdown() { }
}

/// <summary>The launcher's entry object: it only loads the game scene the build names.</summary>
public sealed class LauncherState : GameStateBehaviour
{
    public override EnumGameState ActiveState => EnumGameState.LAUNCHER;

    protected override void AfterStart() => ToSceneAsync().Forget();

    private async Task ToSceneAsync()
    {
        var scene = Settings.SCENE_LAUNCH;
        if (string.IsNullOrEmpty(scene) || World is not { } world)
            return;
        using (new ProfilingTimer("Loading game scene"))
            await world.LoadSceneAsync(scene);
        _log.Debug("Launch " + scene + " scene");
    }
}
