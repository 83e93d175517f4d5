using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Story.Dialogs;

/// <summary>
/// The dialog window's player: preloads the speakers' busts, adds one cue after another as the player taps into a
/// scrolling column, keeps the newest cue in view unless the player scrolled away, lets the player skip the rest,
/// and closes at the end. The back key does what Skip does.
/// </summary>
public sealed class CutsceneDialogPlayer : Component, ICloseHandler, IInjectionTarget, UIKit.Windows.IBackKeyHandler
{
    public Node? _leftDialog;
    public Node? _rightDialog;
    public Node? _illustration;

    /// <summary>Kept after the newest cue, so it never sits flush against the view's bottom edge.</summary>
    public Node? _empty;
    public ScrollView? _scrollRect;

    /// <summary>Layout units above the bottom within which the view counts as showing the newest cue.</summary>
    public float _autoScrollThreshold = 300;

    /// <summary>Layout units per second the view scrolls down to the newest cue.</summary>
    public float _scrollAdaptiveSpeed = 8000;
    public Node? _contentRoot;
    public Node? _nextButton;
    public Node? _skipButton;
    public Node? _tapToContinue;
    public float _waitAfterLastCue = 0.5f;

    [Inject]
    private IFactory _factory = null!;

    [Inject]
    private IConfigs _configs = null!;

    [Inject]
    private ProtoCutsceneDialog _dialog = null!;

    [NotCopied]
    private int _cueIndex = -1;

    [NotCopied]
    private bool _waitClick;

    [NotCopied]
    private bool _skip;

    [NotCopied]
    private bool _autoScroll;

    [NotCopied]
    private bool _preloadComplete;

    [NotCopied]
    private readonly Dictionary<string, int> _prefab2Instance = [];

    [NotCopied]
    private RectTransform? _contentRootRectTransform;

    [NotCopied]
    private RectTransform? _scrollRectTransform;

    public Action? CloseHandler { get; set; }

    public int CurIndex => _cueIndex;

    public ProtoCutsceneDialog ProtoCutsceneDialog => _dialog;

    public bool IsLastCue(int index) => index >= _dialog.cue.Count - 1;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        _scrollRectTransform = _scrollRect?.Node.GetComponent<RectTransform>();
        _contentRootRectTransform = _contentRoot?.GetComponent<RectTransform>();
        _nextButton?.SetActive(false);
        _tapToContinue?.SetActive(true);
        DoPlayDialog().Forget();
        DoAutoScroll().Forget();
        Preload().Forget();
    }

    protected override void OnDestroyed() => Unload();

    public void ButtonContinue()
    {
        if (!_waitClick)
            return;
        if (_autoScroll || !IsNeedScroll())
            _waitClick = _cueIndex >= _dialog.cue.Count;
        else
            _autoScroll = true;
    }

    /// <summary>The first skip shows every remaining line at once; a second one closes.</summary>
    public void ButtonSkip()
    {
        if (_skip)
            CloseHandler?.Invoke();
        _skip = true;
    }

    public void OnBackKey() => ButtonSkip();

    public void ButtonClose()
    {
        _factory.Find<ProgressFunnelController>()?.SendFunnelData(EnumProgressFunnelStep.LobbyDialog1End);
        CloseHandler?.Invoke();
    }

    /// <summary>The player drags the column: the newest cue no longer pulls the view down.</summary>
    public void OnScrollBegin() => _autoScroll = false;

    /// <summary>Whether the column is taller than the view and the view is above its bottom.</summary>
    public bool IsNeedScroll()
    {
        if (_scrollRect is null || _scrollRectTransform is null || _contentRootRectTransform is null)
            return false;
        var content = _contentRootRectTransform.Rect.Height;
        if (_scrollRectTransform.Rect.Height >= content)
            return false;
        return _scrollRect.VerticalNormalizedPosition > _autoScrollThreshold / content;
    }

    private async Task Preload()
    {
        try
        {
            foreach (var cue in _dialog.cue)
                Count(cue);
            foreach (var (name, count) in _prefab2Instance)
                if (name.Length > 0)
                    await Assets.PreloadAsync<Node>(name, count);
        }
        finally
        {
            _preloadComplete = true;
        }
    }

    // Illustrations are sprites of the built-in atlases, always at hand; only the busts' templates are preloaded.
    private void Count(ProtoCutsceneDialogCue cue)
    {
        if (cue is ProtoCutsceneDialogCueText text)
        {
            var prefab = _configs.Get<ProtoCharacter>(text.character).dialog_prefab;
            _prefab2Instance[prefab] = _prefab2Instance.GetValueOrDefault(prefab) + 1;
        }
        else if (cue is not ProtoCutsceneDialogCueImage)
            Log.Error($"Dialog cue {cue.GetType().Name} not support!");
    }

    private void Unload()
    {
        var names = _prefab2Instance.Keys.Where(n => n.Length > 0).ToList();
        if (names.Count > 0)
            Assets.UnloadUnused(0, AssetUnloadMode.Bundles, names).Forget();
    }

    private async Task DoPlayDialog()
    {
        var token = Node.DestroyToken;
        while (!_preloadComplete)
            await Frames.Next(token);
        var spacer = _empty is not null && _contentRoot is not null ? _empty.Clone(_contentRoot) : null;
        spacer?.SetActive(true);
        for (var i = 0; i < _dialog.cue.Count; i++)
        {
            _cueIndex = i;
            _autoScroll = true;
            if (!AddCue(_dialog.cue[i], i))
                continue;
            spacer?.SetAsLastSibling();
            _waitClick = i < _dialog.cue.Count - 1;
            // Frame by frame on the loop's kept waits, as a line stands until the player taps.
            while (_waitClick && !_skip)
                if (await Frames.Tick(token))
                    return;
        }
        _cueIndex = _dialog.cue.Count;
        _waitClick = true;
        _autoScroll = true;
        // Skip stays: once every line is shown its second tap closes the dialog, as Go on does.
        await Frames.Delay(_waitAfterLastCue, token);
        _nextButton?.SetActive(true);
    }

    private async Task DoAutoScroll()
    {
        var token = Node.DestroyToken;
        while (!token.IsCancellationRequested)
        {
            if (_scrollRect is { IsDragging: true })
                OnScrollBegin();
            if (_autoScroll && IsNeedScroll() && _contentRootRectTransform is { } content)
            {
                var step = _scrollAdaptiveSpeed / content.Rect.Height * (World?.Time.DeltaTime ?? 0);
                _scrollRect!.VerticalNormalizedPosition = Math.Max(0, _scrollRect.VerticalNormalizedPosition - step);
            }
            if (await Frames.Tick(token))
                return;
        }
    }

    private bool AddCue(ProtoCutsceneDialogCue cue, int index)
    {
        if (_contentRoot is null)
            return false;
        switch (cue)
        {
            case ProtoCutsceneDialogCueText text:
                var prototype = text.position != EnumDialogCuePosition.LEFT ? _rightDialog : _leftDialog;
                if (prototype is null)
                    return false;
                var bubble = prototype.Clone(_contentRoot);
                bubble.SetActive(true);
                bubble.GetComponent<CutsceneDialogCueText>()?.Show(text);
                bubble
                    .GetComponentInChildren<CutsceneDialogCharacter>(includeInactive: true)
                    ?.Show(text, this, index, _configs);
                return true;
            case ProtoCutsceneDialogCueImage image:
                if (_illustration is null)
                    return false;
                var picture = _illustration.Clone(_contentRoot);
                picture.SetActive(true);
                picture.GetComponentInChildren<CutsceneDialogImage>(includeInactive: true)?.Show(image);
                return true;
            default:
                Log.Error($"Dialog cue {cue.GetType().Name} not support!");
                return false;
        }
    }
}
