using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Script;

namespace Orvane.Game.Tutorial;

/// <summary>
/// Plays a cutscene and waits for its end. Id 0 names no cutscene and returns at once; an end reported after this
/// use has ended is ignored, since the pooled wait may already serve another call.
/// </summary>
public sealed class CutscenePlayWait : Coroutine, INativeWait
{
    private uint _protoId;
    private bool _isPlay;
    private bool _complete;
    private int _use;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var v = exec.stack.Pop();
        _protoId = Codecs.UInt.Read(in v);
        v.ReleaseData();
        _isPlay = false;
        _complete = _protoId == 0;
        _use++;
    }

    public override void Tick(ExecState exec)
    {
        if (!_isPlay && !_complete)
        {
            _isPlay = true;
            var use = _use;
            var factory = Orvane.Game.Scripting.TRELKIntegration.Factory;
            factory?.Get<CutscenePlayer>().Play(_protoId, () => OnComplete(use, factory)).Forget();
        }
        if (!_complete)
            exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec)
    {
        _use++;
        _isPlay = false;
        _complete = false;
        _protoId = 0;
    }

    private void OnComplete(int use, IFactory factory)
    {
        if (use != _use)
            return;
        _complete = true;
        factory.Get<QuestsManager>().PrepareScene();
    }
}
