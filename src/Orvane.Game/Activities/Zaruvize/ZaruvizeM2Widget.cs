/*
 * Drives the event's gauge on the board, from a landing point to the start of the ultra mode.
 * PlayVfx flies a point in, and OnHitVfx syncs the model; once the mode is active it also queues
 * ShowActivationScreen in the popup scheduler. RunActivation then notes the lifted generators,
 * shows the banner, sends a spark to each through StartFly and does the full model sync last. Init
 * must supply the board before an activation can be queued. Destroying the widget cancels the
 * flights and the queued sequence through DestroyToken.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Items;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Widgets.Progress;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>
/// The event's widget on the board. A delivered order's point flies into it and moves its bar; the last point of a
/// round shows the activation banner and fires a spark at every generator the ultra mode lifts, and only then does
/// the widget show the ultra mode.
/// </summary>
public sealed class ZaruvizeM2Widget : ModelHolder<ActivityZaruvize>, IInjectionTarget, IEventFlyTarget
{
    public EnumActivityType ActivityType => EnumActivityType.ZARUVIZE;

    // The gauge takes points only while it shows, during a round.
    public bool Awaits => !IsDestroyed && Node.ActiveInHierarchy;

    public UIAnchorProgressBar? _progressBar;
    public Node? _projectileTarget;
    /// <summary>
    /// Seconds the banner stays before it is told to hide.
    /// </summary>
    public float _activationScreenDuration = 0.5f;
    /// <summary>
    /// Seconds between the starts of two neighbouring sparks: at 0.1 the third one leaves after 0.2
    /// s.
    /// </summary>
    public float _projectileDelay = 0.1f;
    /// <summary>
    /// Start point and parent of the sparks; when unset or destroyed, the widget's own node takes
    /// its place.
    /// </summary>
    public Node? _projectileContainer;

    [InjectOptional, NotCopied]
    private VfxManager? _vfxManager = null;

    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [InjectOptional, NotCopied]
    private UIScheduler? _uiScheduler = null;

    [NotCopied]
    private M2E? _m2E;

    /// <summary>
    /// The activity that holds this widget's progress handler. It is tracked apart from Model so
    /// that the handler comes off the old activity when the model is replaced.
    /// </summary>
    [NotCopied]
    private ActivityZaruvize? _subscribed;

    /// <summary>The task of the last activation sequence, for those who wait for it.</summary>
    public Task? Activation { get; private set; }

    public void Init(M2E board)
    {
        _m2E = board;
        SnapBar();
    }

    public void Show()
    {
        // The bar is set before the node becomes active, so it does not appear with an old value.
        SnapBar();
        Node.SetActive(true);
    }

    public bool IsShowed() => Model?.IsActiveRound.Value ?? false;

    /// <summary>
    /// The mode counts only inside an active round; with no model the answer is false.
    /// </summary>
    public bool IsActiveUltraMode() => Model is { } part && part.IsActiveRound.Value && part.IsActiveUltraMode.Value;

    public void SetTutorialMode(bool value) => Model?.SetTutorialMode(value);

    public override void SetViewModel(IViewModel? viewModel, bool withoutOnModelChangedEvent)
    {
        // The old handler goes first; without this, setting the same activity twice would move the
        // bar twice per change.
        if (_subscribed is not null)
            _subscribed.ProgressFill.OnValueChanged -= OnChangeProgress;
        _subscribed = null;
        base.SetViewModel(viewModel, withoutOnModelChangedEvent);
        // Null or another kind of view model leaves the widget with no subscription.
        if (viewModel is not ActivityZaruvize part)
            return;
        _subscribed = part;
        part.ProgressFill.OnValueChanged += OnChangeProgress;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
            _subscribed.ProgressFill.OnValueChanged -= OnChangeProgress;
        _subscribed = null;
        base.OnDestroyed();
    }

    public void OnChangeProgress()
    {
        if (_progressBar is null || Model is null)
            return;
        // Unlike SnapBar, this animates the bar to its new value.
        _progressBar.Progress = Model.ProgressFill.Value;
        _progressBar.TriggerAnimation();
    }

    public string GetProjectileToWidgetPath() => Model?.Proto.projectile_to_widget_path ?? "";

    /// <summary>Flies a point from a world position into the widget; nobody waits for it.</summary>
    public void PlayVfx(Vector3 from) => PlayVfxAsync(from).Forget();

    private async Task PlayVfxAsync(Vector3 from)
    {
        var path = GetProjectileToWidgetPath();
        if (path.Length == 0)
            return;
        // The linked source ends the load and the flight with the widget, and it has to live until
        // the flight is awaited below.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        var (_, instance) = await Assets
            .RequestAsync(path, new Assets.Params(true, Node, true, true, false), cts)
            .SuppressCancellation();
        if (instance is null)
            return;
        // The load may finish after the widget has gone; the instance then has no other owner here
        // and must be destroyed.
        if (IsDestroyed || cts.IsCancellationRequested)
        {
            Assets.Destroy(instance);
            return;
        }
        // Without a way to fly, the point still counts: it lands at once.
        if (_vfxManager is null || instance.GetComponent<RewardVFXItem>() is not { } flight)
        {
            Assets.Destroy(instance);
            OnHitVfx();
            return;
        }
        await flight.Play(_vfxManager, from, Node, 0, OnHitVfx, cts.Token);
    }

    /// <summary>A point has landed: the counter moves, and the round's last point queues the activation.</summary>
    public void OnHitVfx()
    {
        if (IsDestroyed || Model is not { } part)
            return;
        // When the landing point finds the mode active, only the progress is synced. The full Sync
        // is held back until RunActivation has shown the banner and the sparks.
        if (part.IsActiveMode)
            part.SyncOnlyProgress();
        else
            part.Sync();
        Node.GetComponentInChildren<ButtonAnimator>(includeInactive: true)?.PlayHit();
        // Points short of the last one stop here, as does a widget that has not been given its
        // board.
        if (!part.IsActiveMode || _m2E is null)
            return;
        if (part.Proto.hitting_widget_sound.Length > 0)
            _soundProvider?.PlayOnceAt(part.Proto.hitting_widget_sound, Vector3.Zero);
        // Queued rather than run directly, so the banner takes its turn among the other popups on
        // the board.
        _uiScheduler?.Add(
            () => true,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(() => ShowActivationScreen(DestroyToken)),
            EnumUISchedulerPreset.ZARUVIZE_ACTIVATE,
            UIContextFlags.Board
        );
    }

    /// <summary>The banner, then a spark at each lifted generator, 0.1 s apart; the widget shows the mode after.</summary>
    public Task ShowActivationScreen(CancellationToken token) => Activation = RunActivation(token);

    private async Task RunActivation(CancellationToken token)
    {
        // Positions are collected row by row, so sparks leave in the order (0,0), (1,0) and so on.
        // Only cells are kept, since an item may change before its spark starts; StartFly looks
        // each one up again.
        var positions = new List<M2Pos>();
        if (_m2E is { } board)
            for (var y = 0; y < board.FieldItem.Height; y++)
            for (var x = 0; x < board.FieldItem.Width; x++)
            {
                var pos = new M2Pos(x, y);
                if (
                    board.FieldItem.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item
                    && M2Extensions.GetComponent<M2UltraModeModifier>(item) is not null
                )
                    positions.Add(pos);
            }
        var window = _factory is null ? null : await UIZaruvizeModeActivationScreen.Open(_factory);
        // Cancellation can arrive while the window is opening, and the new window must then be
        // closed here.
        if (token.IsCancellationRequested)
        {
            window?.Close();
            return;
        }
        // There is no window without a factory, or while another banner is up; the sequence then
        // ends with no sparks.
        if (window is null)
            return;
        // The suppressed delay returns true when it was cancelled, and the banner then closes
        // without its animation.
        if (await Frames.Delay(_activationScreenDuration, token).SuppressCancellation())
        {
            window.Close();
            return;
        }
        // The hide is not awaited, so the first sparks start while the banner is still leaving.
        if (window.Visuals?.GetComponent<UIZaruvizeModeActivationScreen>() is { } banner)
            banner.AnimHide();
        var flights = new List<Task>();
        // The flights run side by side with growing delays: three generators at 0.1 s start at 0,
        // 0.1 and 0.2 s.
        for (var i = 0; i < positions.Count; i++)
            flights.Add(StartFly(positions[i], _projectileDelay * i, token));
        // StartFly returns normally when it sees a cancelled token, so a finished WhenAll is not
        // proof enough and the token is checked too.
        if (!await Task.WhenAll(flights).SuppressCancellation() && !token.IsCancellationRequested)
            Model?.Sync();
    }

    /// <summary>One spark from the widget's container to a lifted generator, which then shows its ultra look.</summary>
    public async Task StartFly(M2Pos pos, float delay, CancellationToken token)
    {
        var path = Model?.Proto.projectile_to_generator_path ?? "";
        if (path.Length == 0)
            return;
        if (await Frames.Delay(delay, token).SuppressCancellation())
            return;
        if (_m2E?.FieldView is not M2FieldView field)
            return;
        // The view is looked up after the delay, because the item may have moved or gone by then;
        // with no live view there is no target to fly to.
        if (
            field.At(EnumM2FieldLayer.Items, pos)
            is not M2ItemViewModel { ViewObject: { IsDestroyed: false } view } model
        )
            return;
        var container = _projectileContainer is { IsDestroyed: false } own ? own : Node;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var (_, instance) = await Assets
            .RequestAsync(path, new Assets.Params(true, container, true, true, false), cts)
            .SuppressCancellation();
        if (instance is null)
            return;
        if (
            token.IsCancellationRequested
            || _vfxManager is null
            || instance.GetComponent<RewardVFXItem>() is not { } flight
        )
        {
            Assets.Destroy(instance);
            return;
        }
        await flight.Play(
            _vfxManager,
            container.Position,
            view,
            0,
            () =>
            {
                // The hit can come after cancellation, when neither the item view nor the sound
                // should be touched.
                if (token.IsCancellationRequested)
                    return;
                // The cell is read again on landing, so the view gets the item that is there now;
                // if the cell is empty, only the sound plays.
                if (_m2E?.FieldItem.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item)
                    field.SyncItemViewModel(model, item, pos);
                var sound = Model?.Proto.hitting_generator_sound ?? "";
                if (sound.Length > 0)
                    _soundProvider?.PlayOnceAt(sound, Vector3.Zero);
            },
            cts.Token
        );
    }

    /// <summary>
    /// Sets the bar without animation, to 0 when there is no model.
    /// </summary>
    private void SnapBar()
    {
        if (_progressBar is null)
            return;
        _progressBar.Progress = Model?.ProgressFill.Value ?? 0;
        _progressBar.UpdateStaticData();
    }
}
