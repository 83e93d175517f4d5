using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story;

/// <summary>
/// The dialog window's player: adds one cue after another as the player taps, the newest at the bottom with the
/// last few above it, lets the player skip the rest, and closes at the end.
/// </summary>
public sealed class CutsceneDialogPlayer : Component, ICloseHandler, IInjectionTarget
{
    /// <summary>How many bubbles stay on screen; older ones make room.</summary>
    public int _shownCues = 3;

    public Node? _leftDialog;
    public Node? _rightDialog;
    public Node? _contentRoot;
    public Node? _nextButton;
    public Node? _skipButton;
    public float _waitAfterLastCue = 0.5f;

    [Inject]
    private ProtoCutsceneDialog _dialog = null!;

    [Inject]
    private IConfigs _configs = null!;

    private int _cueIndex = -1;
    private bool _waitClick;
    private bool _skip;

    public Action? CloseHandler { get; set; }

    public int CurIndex => _cueIndex;

    public ProtoCutsceneDialog ProtoCutsceneDialog => _dialog;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        _nextButton?.SetActive(false);
        DoPlayDialog().Forget();
    }

    public void ButtonContinue()
    {
        if (_waitClick)
            _waitClick = _cueIndex >= _dialog.cue.Count;
    }

    /// <summary>The first skip shows every remaining line at once; a second one closes.</summary>
    public void ButtonSkip()
    {
        if (_skip)
            CloseHandler?.Invoke();
        _skip = true;
    }

    public void ButtonClose() => CloseHandler?.Invoke();

    private async Task DoPlayDialog()
    {
        var token = Node.DestroyToken;
        for (var i = 0; i < _dialog.cue.Count; i++)
        {
            _cueIndex = i;
            if (!AddCue(_dialog.cue[i], i))
                continue;
            _waitClick = i < _dialog.cue.Count - 1;
            while (_waitClick && !_skip)
                await Frames.Next(token);
        }
        _cueIndex = _dialog.cue.Count;
        _waitClick = true;
        _skipButton?.SetActive(false);
        await Frames.Delay(_waitAfterLastCue, token);
        _nextButton?.SetActive(true);
    }

    private bool AddCue(ProtoCutsceneDialogCue cue, int index)
    {
        if (cue is not ProtoCutsceneDialogCueText text)
        {
            Log.Error($"Dialog cue {cue.GetType().Name} not support!");
            return false;
        }
        var prototype = text.position == EnumDialogCuePosition.LEFT ? _leftDialog : _rightDialog;
        if (prototype is null || _contentRoot is null)
            return false;
        var bubble = prototype.Clone(_contentRoot);
        bubble.SetActive(true);
        bubble.GetComponent<CutsceneDialogCueText>()?.Show(text);
        bubble.GetComponentInChildren<CutsceneDialogCharacter>(includeInactive: true)?.Show(text, _configs);
        while (_contentRoot.ChildCount > _shownCues)
            _contentRoot.GetChild(0).Destroy();
        return true;
    }
}
