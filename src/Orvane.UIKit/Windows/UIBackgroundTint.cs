using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Windows.Animations;

namespace Orvane.UIKit.Windows;

/// <summary>
/// The one dimming layer behind the top tinted window. It moves from window to window; when it moves, a copy stays at
/// the old place and fades so that what lies behind both windows keeps the same darkness.
/// </summary>
public sealed class UIBackgroundTint : Component
{
    public const string Template = "ui/exclusive_ui_bg";
    public const string CrossfadeName = "exclusive_ui_bg_crossfade";
    public const int ORPHANED_FRAMES_MAX = 3;
    public static readonly int ClipAppear = Animator.Hash("exclusive_ui_bg_appear");
    public static readonly int ClipDisappear = Animator.Hash("exclusive_ui_bg_disappear");
    private const float CrossfadeK = 9.999998f;

    [NotCopied]
    private Animator? _animator;

    [NotCopied]
    private Canvas _canvas = null!;

    [NotCopied]
    private Image _image = null!;

    [NotCopied]
    private UIAnimHelper _helper = null!;

    [NotCopied]
    private bool _isActive;

    [NotCopied]
    private Node? _crossfade;

    [NotCopied]
    private Image? _crossfadeImage;

    [NotCopied]
    private Canvas? _crossfadeCanvas;

    [NotCopied]
    private bool _pendingCrossfade;

    [NotCopied]
    private UIWindowBase? _lastAttachedUI;

    [NotCopied]
    private int _orphanedFramesCounter;

    [NotCopied]
    private UI _ui = null!;

    [NotCopied]
    private int _transitionsCount;

    // Each show or hide asked for takes the next number; one still waiting when a later one is asked gives way to it.
    [NotCopied]
    private int _generation;

    [NotCopied]
    private int _misplacedFramesCounter;

    [NotCopied]
    private bool _transitionSortingOverridden;

    [NotCopied]
    private bool _isForceShowed;

    public Canvas Canvas => _canvas;

    public Image Image => _image;

    public Node? CrossfadeLayer => _crossfade;

    public bool IsActive => _isActive;

    private bool InTransition
    {
        get => _transitionsCount > 0;
        set => _transitionsCount = Math.Max(0, _transitionsCount + (value ? 1 : -1));
    }

    /// <summary>The tint's template instance under the windows container, with its crossfade copy beside it.</summary>
    public static UIBackgroundTint Create(Node parent, UI ui)
    {
        var go = Assets.Request(Template);
        go.SetParent(parent);
        var copy = go.CloneTpl();
        var tint = go.GetOrAddComponent<UIBackgroundTint>();
        copy.Name = CrossfadeName;
        tint._crossfade = copy;
        tint._crossfadeImage = copy.GetComponent<Image>();
        tint._crossfadeCanvas = copy.GetComponent<Canvas>();
        tint._animator = go.GetComponent<Animator>();
        tint._canvas = go.GetComponent<Canvas>()!;
        tint._image = go.GetComponent<Image>()!;
        tint._canvas.SortingLayer = ui.DefaultLayer;
        tint._helper = go.GetOrAddComponent<UIAnimHelper>();
        tint._helper.EnsureInit();
        if (copy.GetComponent<Animator>() is { } copyAnimator)
            copyAnimator.Enabled = false;
        copy.SetActive(false);
        copy.EnableUIInput(false);
        copy.LetPointerThrough();
        copy.GetOrAddComponent<Crossfade>();
        if (copy.GetComponent<UIBackgroundTint>() is { } stray)
            stray.Destroy();
        tint._ui = ui;
        return tint;
    }

    // While the world itself is torn down the copy goes with its scene; destroying it here would edit that walk.
    protected override void OnDestroyed()
    {
        if (_crossfade is { IsDestroyed: false, World.IsRunning: true } crossfade)
            crossfade.Destroy();
    }

    public void AttachTo(UIWindowBase ui)
    {
        Log.Info("Attach background tint to " + ui.Meta.Prefab);
        if (Node.ActiveSelf || _helper.IsPlayingAnything())
        {
            if (InTransition || ui == _lastAttachedUI)
            {
                _transitionSortingOverridden = true;
                PlaceBehind(_canvas, ui);
            }
            else
            {
                _transitionSortingOverridden = false;
                if (_crossfadeCanvas is { } fade)
                {
                    fade.SortingOrder = _canvas.SortingOrder;
                    fade.PlaneDistance = _canvas.PlaneDistance;
                    fade.SortingLayer = _canvas.SortingLayer;
                }
                _isActive = false;
                _pendingCrossfade = true;
            }
        }
        Show(true, ui).Forget();
    }

    public void Hide()
    {
        if (!_isForceShowed)
            Show(false, null).Forget();
    }

    public void Disable() => Node.SetActive(false);

    public void SetForcedShow(bool isForced, int? sortingOrder = null)
    {
        if (isForced)
        {
            if (sortingOrder is { } order)
                _canvas.SortingOrder = order;
            Node.LetPointerThrough(false);
            Node.SetActive(true);
            _helper.Play(Fade(ClipAppear));
        }
        _isForceShowed = isForced;
    }

    public bool IsForceShowed => _isForceShowed;

    public async Task Show(bool active, UIWindowBase? ui)
    {
        if (active && _isActive)
        {
            _lastAttachedUI = ui;
            return;
        }
        _isActive = active;
        var generation = ++_generation;
        // Only a show counts as a transition: a window attaching while the tint fades out takes the crossfade.
        if (active)
            InTransition = true;
        try
        {
            if (active)
                await Showing(ui!, generation);
            else
                await Hiding(generation);
        }
        catch (OperationCanceledException) { }
        finally
        {
            _transitionSortingOverridden = false;
            if (active)
                InTransition = false;
        }
    }

    private bool Superseded(int generation) => generation != _generation;

    private async Task Showing(UIWindowBase ui, int generation)
    {
        var previous = _lastAttachedUI;
        _lastAttachedUI = ui;
        var token = _helper.DestroyToken;
        if (!(_pendingCrossfade && _helper.IsPlaying(ClipDisappear)))
            await Frames.While(_helper.IsPlayingAnything, token);
        if (Superseded(generation))
            return;
        if (IsDestroyed || Node.IsDestroyed || _canvas.IsDestroyed || !_ui.IsListedOpenOrLoading(ui))
        {
            _lastAttachedUI = previous;
            return;
        }
        await Frames.Until(ui.HasVisuals, token);
        if (Superseded(generation))
            return;
        if (!_transitionSortingOverridden)
            PlaceBehind(_canvas, ui);
        Node.LetPointerThrough(false);
        Node.SetActive(true);
        // A crossfade cuts the fading-out tint short on purpose: the appear takes over from the disappear.
        if (!_isForceShowed)
            _helper.PlayThenDo(Fade(ClipAppear), null);
        ActivateCrossfade();
    }

    private async Task Hiding(int generation)
    {
        _crossfade?.SetActive(false);
        Log.Debug(string.Format("active {0}, playing {1}", Node.ActiveSelf, _helper.IsPlayingAnything()));
        if (_helper.IsPlayingAnything())
            await Frames.While(_helper.IsPlayingAnything, _helper.DestroyToken);
        if (Superseded(generation) || IsDestroyed || !Node.ActiveSelf)
            return;
        var animate = _lastAttachedUI is null || _lastAttachedUI.IsAnimated;
        _lastAttachedUI = null;
        // A window that attaches the tint while it fades out shows it again: the fade's end must not hide it then.
        // The lifting tint dims nothing any more: a tap made while it fades goes to what lies under it.
        Node.LetPointerThrough();
        if (animate && !_helper.IsDestroyed)
            _helper.PlayThenDo(Fade(ClipDisappear), () =>
            {
                if (!_isActive)
                    Node.SetActive(false);
            });
        else
            Node.SetActive(false);
    }

    protected override void OnUpdate()
    {
        UpdateCrossfade();
        CheckOrphaned();
        CheckPlacement();
    }

    /// <summary>The crossfade alpha that, under the tint's alpha, keeps the combined opacity at 0.9; 0 above 0.99.</summary>
    public static float CrossfadeAlpha(float srcAlpha)
    {
        if (srcAlpha > 0.99f)
            return 0;
        var k = CrossfadeK;
        return (srcAlpha * k - k + 1) / ((srcAlpha - 1) * k);
    }

    public static int SortingOrderFromTarget(int order) => order - 500;

    public static float PlaneDistanceFromTarget(float distance) => distance + 5;

    // The tint's fades hold back no input: the window it dims blocks its own opening, and a tap made while it moves
    // down to the next window or lifts is meant for what is then in front.
    private static UIAnimHelper.Clip Fade(int state) => new() { StateHash = state };

    private static void PlaceBehind(Canvas canvas, UIWindowBase ui)
    {
        if (ui.Canvas is not { } target)
            return;
        canvas.SortingOrder = SortingOrderFromTarget(target.SortingOrder);
        canvas.PlaneDistance = PlaneDistanceFromTarget(target.PlaneDistance);
        canvas.SortingLayer = target.SortingLayer;
    }

    private void ActivateCrossfade()
    {
        if (!_pendingCrossfade)
            return;
        _pendingCrossfade = false;
        if (_animator is { } animator)
        {
            animator.Rebind();
            animator.Step(0.001f);
        }
        _crossfade?.SetActive(true);
        UpdateCrossfade();
    }

    private void UpdateCrossfade()
    {
        if (_crossfade is not { ActiveSelf: true } || _pendingCrossfade || _crossfadeImage is not { } fade)
            return;
        var a = _image.Color.A;
        var c = a > 0.99f ? 0 : CrossfadeAlpha(a);
        fade.Color = fade.Color with { A = c };
        if (a > 0.99f || c < 0.001f)
            _crossfade.SetActive(false);
    }

    private void CheckOrphaned()
    {
        if (!_helper.IsPlayingAnything() && _lastAttachedUI is { Visuals: { IsDestroyed: true } })
        {
            if (++_orphanedFramesCounter > ORPHANED_FRAMES_MAX)
            {
                _orphanedFramesCounter = 0;
                Show(false, null).Forget();
            }
        }
        else
            _orphanedFramesCounter = 0;
    }

    /// <summary>
    /// The tint shown and settled must lie behind the window it dims, else it takes every tap meant for that window: it
    /// goes back behind that window, or behind the top tinted one when that is gone, or away when no tinted one is left.
    /// </summary>
    private void CheckPlacement()
    {
        if (!Node.ActiveSelf || !_isActive || _isForceShowed || InTransition || _helper.IsPlayingAnything())
        {
            _misplacedFramesCounter = 0;
            return;
        }
        var target =
            _lastAttachedUI is { } last && _ui.IsStanding(last) ? last : _ui.FindTopActiveWindowWithTint()?.Wnd;
        if (target?.Canvas is { } canvas && LiesBehind(canvas))
        {
            _misplacedFramesCounter = 0;
            return;
        }
        if (++_misplacedFramesCounter <= ORPHANED_FRAMES_MAX)
            return;
        _misplacedFramesCounter = 0;
        Log.Warn(
            string.Format("Background tint lay over {0}: placed behind it again", target?.ToString() ?? "no window")
        );
        if (target is null)
            Show(false, null).Forget();
        else
        {
            _lastAttachedUI = target;
            PlaceBehind(_canvas, target);
        }
    }

    private bool LiesBehind(Canvas target) =>
        _canvas.SortingLayerIndex < target.SortingLayerIndex
        || _canvas.SortingLayerIndex == target.SortingLayerIndex && _canvas.SortingOrder < target.SortingOrder;

    /// <summary>Marks the crossfade copy of the tint.</summary>
    public sealed class Crossfade : Component { }
}
