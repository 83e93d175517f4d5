using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Embedding;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Tutorial;

/// <summary>One tutorial in the runner's list: its prototype record and the script that teaches it.</summary>
public sealed class Tutorial2TRELKEmbrace
{
    public string TutorialStrId = "";
    public TRELKEmbraceGame? TrelkEmbrace;
}

/// <summary>
/// Starts the first incomplete tutorial of its list whose start condition holds, one at a time, and looks again each
/// time a tutorial's script has finished. A runner is kept switched on exactly while its tutorial is incomplete.
/// </summary>
public sealed class TutorialRunner : Component, IInjectionTarget
{
    public List<Tutorial2TRELKEmbrace> Tutorials = [];

    [Inject]
    private IConfigs _configs = null!;

    [Inject]
    private TutorialManager _tutorialManager = null!;

    [Inject]
    private IVMProvider _trelk = null!;

    protected override void OnStarted() => Scan();

    /// <summary>One pass over the list; also the completion callback of every script it starts.</summary>
    public void Scan()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        try
        {
            foreach (var entry in Tutorials)
                if (TryStart(entry))
                    return;
        }
        catch (ObjectDisposedException)
        {
            // A script stopped by the game layer's teardown completes after the layer's script machine is gone.
        }
    }

    private bool TryStart(Tutorial2TRELKEmbrace entry)
    {
        if (entry.TrelkEmbrace is not { } script || _configs.Find<ProtoTutorial>(entry.TutorialStrId) is not { } proto)
            return false;
        var complete = _tutorialManager.IsComplete(proto.id);
        // A runner in the wrong state is only put right in this pass; one switched on starts at a later pass.
        if (script.Enabled == complete)
        {
            script.Enabled = !complete;
            return false;
        }
        if (complete || !proto.start_condition.CheckCondition(_trelk.VM, new StackList<Val>()))
            return false;
        _tutorialManager.Activate(proto.id);
        script.TRELKRun(Scan);
        return true;
    }
}
