/*
 * Shows the generator multiplier to the player through a badge, a selection panel, a short notice
 * and an introduction, each a view model that fills its properties in OnStarted before handing
 * itself to SetViewModel. The badge, the panel and the introduction reach the setting through one
 * IM2GeneratorMultiplierPart, either injected or looked up from the running activity; without one
 * their taps change nothing. A tap on the badge opens the panel with the badge's own part. When
 * the panel goes and the mode differs from the one it started with, it opens the notice, which
 * closes itself. The introduction is opened through its own static OpenAsync and puts the setting
 * back to x1.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Modes;

/// <summary>The board's multiplier badge: which of x1, x2, x4, x8 is on; a tap opens the selection panel.</summary>
public sealed class UIM2GeneratorMultiplierIcon : ModelHolder<UIM2GeneratorMultiplierIcon>, IViewModel, IInjectionTarget
{
    public const string MainWindowId = "@windows/m2/generator_multiplier";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    /// <summary>
    /// May stay null after injection; OnStarted then asks for the running activity's part, and if
    /// that is missing too the badge keeps its flags off.
    /// </summary>
    [InjectOptional, NotCopied]
    private IM2GeneratorMultiplierPart? _part = null;

    /// <summary>
    /// Kept from OnStarted so that OnDestroyed unsubscribes from the same object it subscribed to.
    /// </summary>
    [NotCopied]
    private M2.M2GeneratorMultiplierMode? _modes;

    /// <summary>
    /// Guards against a second OnStarted, which would subscribe Sync twice while OnDestroyed
    /// removes it only once.
    /// </summary>
    [NotCopied]
    private bool _started;

    public Property<bool> IsActiveX1Mode { get; } = new();
    public Property<bool> IsActiveX2Mode { get; } = new();
    public Property<bool> IsActiveX4Mode { get; } = new();
    public Property<bool> IsActiveX8Mode { get; } = new();
    public Property<string> X1Name { get; } = new() { Value = "" };
    public Property<string> X2Name { get; } = new() { Value = "" };
    public Property<string> X4Name { get; } = new() { Value = "" };
    public Property<string> X8Name { get; } = new() { Value = "" };

    /// <summary>Shown once a multiplier above x1 is open to the player.</summary>
    public Property<bool> IsAvailable { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        _part ??= IM2GeneratorMultiplierPart.Running(_factory);
        if (_part is { } part)
        {
            // The names are read once here; Sync refreshes only the flags.
            X1Name.Value = part.X1Name;
            X2Name.Value = part.X2Name;
            X4Name.Value = part.X4Name;
            X8Name.Value = part.X8Name;
            part.OnChangeVisibility += Sync;
        }
        // A level earned while the board is up may open x2: the badge comes on then, not at the next board.
        _modes = _factory.Find<M2.M2GeneratorMultiplierMode>();
        if (_modes is not null)
            _modes.OnUnlockedNewMode += Sync;
        // The events report only later changes, so the present state has to be read once by hand.
        Sync();
        SetViewModel(this, false);
    }

    /// <summary>
    /// Copies the part's flags into the bound properties. They are copies, so the badge follows the
    /// setting only because this runs at the start, on OnChangeVisibility and on OnUnlockedNewMode.
    /// </summary>
    public void Sync()
    {
        IsActiveX1Mode.Value = _part?.IsActiveX1Mode ?? false;
        IsActiveX2Mode.Value = _part?.IsActiveX2Mode ?? false;
        IsActiveX4Mode.Value = _part?.IsActiveX4Mode ?? false;
        IsActiveX8Mode.Value = _part?.IsActiveX8Mode ?? false;
        IsAvailable.Value = _part?.IsAvailableSelectionMode ?? false;
    }

    /// <summary>
    /// Hands the badge's part to the window as a dependency, so that the panel changes the same
    /// setting the badge listens to. Without a part no window opens.
    /// </summary>
    [BindableMethod]
    public void Action_OpenMain()
    {
        if (_part is not null)
            UIFromConfWindow<UIM2GeneratorMultiplierMain>
                .OpenAsync(_factory, _factory.Get<Records.IConfigs>().Find<ConfUIWindow>(MainWindowId), [_part])
                .Forget();
    }

    /// <summary>
    /// Takes back both subscriptions; otherwise the part and the mode service would keep this badge
    /// referenced and go on calling Sync on it after it is gone.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_part is { } part)
            part.OnChangeVisibility -= Sync;
        if (_modes is not null)
            _modes.OnUnlockedNewMode -= Sync;
        base.OnDestroyed();
    }
}

/// <summary>
/// The multiplier's selection panel: each tap moves to the next mode open to the player, with a line on what it does.
/// Automatic popups wait while it is open; closing it after a change shows the notice of the new setting.
/// </summary>
public sealed class UIM2GeneratorMultiplierMain : ModelHolder<UIM2GeneratorMultiplierMain>, IViewModel, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUIM2GeneratorMultiplierMainUILocalization _texts = null!;

    [InjectOptional, NotCopied]
    private IM2GeneratorMultiplierPart? _part = null;

    /// <summary>
    /// The mode in force when the panel started, compared in OnDestroyed to decide whether a notice
    /// is due.
    /// </summary>
    [NotCopied]
    private EnumM2GeneratorMode _startMode;

    [NotCopied]
    private bool _started;

    /// <summary>
    /// True only if this panel put the popup queue on hold, so a panel destroyed before it started,
    /// or one without a scheduler, leaves the queue alone.
    /// </summary>
    [NotCopied]
    private bool _holding;

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> Description { get; } = new() { Value = "" };
    public Property<bool> IsActiveX1Mode { get; } = new();
    public Property<bool> IsActiveX2Mode { get; } = new();
    public Property<bool> IsActiveX4Mode { get; } = new();
    public Property<bool> IsActiveX8Mode { get; } = new();
    public Property<string> X1Name { get; } = new() { Value = "" };
    public Property<string> X2Name { get; } = new() { Value = "" };
    public Property<string> X4Name { get; } = new() { Value = "" };
    public Property<string> X8Name { get; } = new() { Value = "" };

    /// <summary>The focus target on the panel's button, for the lesson that points at it.</summary>
    public TutorialFocusTarget? _buttonFocus;

    public TutorialFocusTarget? ButtonFocus => _buttonFocus;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        _part ??= IM2GeneratorMultiplierPart.Running(_factory);
        // The hold must be matched by the release in OnDestroyed, or the queued popups would go on
        // waiting after the panel has gone.
        if (_part?.UiScheduler is { } scheduler)
        {
            scheduler.Hold = true;
            _holding = true;
        }
        Title.Value = _texts.title;
        X1Name.Value = _part?.X1Name ?? "";
        X2Name.Value = _part?.X2Name ?? "";
        X4Name.Value = _part?.X4Name ?? "";
        X8Name.Value = _part?.X8Name ?? "";
        // Has to be read before the first tap. With no part it falls back to x1, but OnDestroyed
        // then skips the comparison anyway.
        _startMode = _part?.CurrentMode ?? EnumM2GeneratorMode.x1;
        Sync();
        SetViewModel(this, false);
    }

    /// <summary>
    /// Reads the flags and the description again. The panel does not listen to OnChangeVisibility,
    /// so a change made elsewhere while it is open shows only after the next tap.
    /// </summary>
    public void Sync()
    {
        IsActiveX1Mode.Value = _part?.IsActiveX1Mode ?? false;
        IsActiveX2Mode.Value = _part?.IsActiveX2Mode ?? false;
        IsActiveX4Mode.Value = _part?.IsActiveX4Mode ?? false;
        IsActiveX8Mode.Value = _part?.IsActiveX8Mode ?? false;
        Description.Value = GetDescription();
    }

    /// <summary>
    /// Picks the text of the first flag that is on, tried from x1 up to x8; with no part, or no
    /// flag on, the line is empty.
    /// </summary>
    public string GetDescription() =>
        _part switch
        {
            { IsActiveX1Mode: true } => _texts.description_1,
            { IsActiveX2Mode: true } => _texts.description_2,
            { IsActiveX4Mode: true } => _texts.description_4,
            { IsActiveX8Mode: true } => _texts.description_8,
            _ => "",
        };

    /// <summary>
    /// Sync must follow NextMode, as nothing else here brings the new mode onto the panel.
    /// </summary>
    [BindableMethod]
    public void Action_ClickNextMode()
    {
        _part?.NextMode();
        Sync();
    }

    protected override void OnDestroyed()
    {
        if (_part is { } part)
        {
            // Only the end result counts: opened at x1 and left at x4 gives a notice, while taps
            // that end on x1 again give none. The notice is requested before the queue is released
            // below.
            if (part.CurrentMode != _startMode)
                UIFromConfWindow<UIM2GeneratorMultiplierPlate>.OpenAsync(_factory, part.GetPlate(), []).Forget();
            if (_holding && part.UiScheduler is { } scheduler)
                scheduler.Hold = false;
        }
        _holding = false;
        base.OnDestroyed();
    }
}

/// <summary>The short notice of the new multiplier setting: it shows, plays its hide scenario and closes itself.</summary>
public sealed class UIM2GeneratorMultiplierPlate
    : ModelHolder<UIM2GeneratorMultiplierPlate>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUIM2GeneratorMultiplierPlateUILocalization _texts = null!;

    /// <summary>
    /// The notice's own window, received through BindSelf; AnimHide closes it when no hide scenario
    /// is playing.
    /// </summary>
    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private bool _started;

    /// <summary>
    /// Name of the scenario looked up on this node's TweenScenarioPlayer. Its running time decides
    /// how long the notice stays up.
    /// </summary>
    public string _hideScenario = "";

    public Property<string> Title { get; } = new() { Value = "" };

    public void BindSelf(UIWindowBase self) => _self = self;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        Title.Value = _texts.title;
        SetViewModel(this, false);
        // Comes last, because it may close the window at once.
        AnimHide();
    }

    /// <summary>
    /// Starts the hide scenario and leaves the closing to WaitAndCloseAsync. If the node has no
    /// player, or the scenario is not playing after the call, the window closes immediately, so the
    /// notice does not stay up waiting for an animation that never ends.
    /// </summary>
    public void AnimHide()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        if (Node.GetComponent<TweenScenarioPlayer>()?.PlayScenarioByName(_hideScenario) is { IsPlaying: true } hide)
        {
            WaitAndCloseAsync(hide).Forget();
            return;
        }
        _self?.CloseImmediately();
    }

    private async Task WaitAndCloseAsync(Scenario scenario)
    {
        // Checks once a frame, and also stops when the notice is destroyed from outside, for
        // instance when the board's popups are swept away.
        while (scenario is { IsPlaying: true } && !IsDestroyed)
            await Frames.Next();
        // The window is looked up again after the wait, since it may have been closed meanwhile;
        // one without visuals is left alone.
        if (
            _factory.Get<IUIWindowManager>().Find(typeof(UIFromConfWindow<UIM2GeneratorMultiplierPlate>)) is { } window
            && window.HasVisuals()
        )
            window.CloseImmediately();
    }
}

/// <summary>The introduction of the multiplier: three lines on how it works, starting from x1.</summary>
public sealed class UIM2GeneratorMultiplierWelcome
    : ModelHolder<UIM2GeneratorMultiplierWelcome>,
        IViewModel,
        IInjectionTarget
{
    public const string WindowId = "@windows/m2/generator_multiplier_welcome";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUIM2GeneratorMultiplierWelcomeUILocalization _texts = null!;

    [InjectOptional, NotCopied]
    private IM2GeneratorMultiplierPart? _part = null;

    /// <summary>
    /// A second start would set x1 again and undo any mode the player had tapped to since.
    /// </summary>
    [NotCopied]
    private bool _started;

    public Property<string> Title { get; } = new() { Value = "" };
    public Property<string> Description1 { get; } = new() { Value = "" };
    public Property<string> Description2 { get; } = new() { Value = "" };
    public Property<string> Description3 { get; } = new() { Value = "" };
    public Property<string> OkBtn { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection() { }

    /// <summary>Opens the introduction; the task ends with the opened window, or none.</summary>
    public static Task<UIFromConfWindow<UIM2GeneratorMultiplierWelcome>?> OpenAsync(IFactory factory) =>
        UIFromConfWindow<UIM2GeneratorMultiplierWelcome>.OpenAsync(
            factory,
            factory.Get<Records.IConfigs>().Find<ConfUIWindow>(WindowId),
            []
        );

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        _part ??= IM2GeneratorMultiplierPart.Running(_factory);
        Title.Value = _texts.title;
        Description1.Value = _texts.description_1;
        Description2.Value = _texts.description_2;
        Description3.Value = "2";
        OkBtn.Value = _texts.ok_btn;
        // Opening the introduction changes the real setting: a player on x4 is put on x1, and the
        // taps count up from there.
        _part?.SetMode(EnumM2GeneratorMode.x1);
        SetViewModel(this, false);
    }

    /// <summary>
    /// Moves the setting on without refreshing anything here, as none of this window's properties
    /// depend on the mode.
    /// </summary>
    [BindableMethod]
    public void Action_ClickNextMode() => _part?.NextMode();
}
