/*
 * Shows a window over the background load state that GameLoadManager keeps for one content type.
 * Show opens the window and calls Init, which binds the type's queries into a Kind; from then on
 * OnUpdate calls Refresh, which rebuilds the texts and flags by polling that state. The button
 * starts a load or closes the window, and neither waits for the load to end. As the state belongs
 * to the manager, a window closed during a load can be opened again and pick up its progress.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Content;

/// <summary>
/// Offers, runs and reports the background download of one kind of optional content, such as the next part of the
/// harbour: its size, a spinner while the size is unknown, the progress, an error and the end. Its one button starts
/// the download or closes the window; a close once the content is here runs the caller's callback.
/// </summary>
public sealed class UIDownload : ModelHolder<UIDownload>, IViewModel, IInjectionTarget, IUISelf
{
    public const string WindowPath = "@windows/system/download_window";

    [Inject]
    private IFactory _factory = null!;

    [Inject]
    private IConfigs _configs = null!;

    private UIWindowBase? _self;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<string> SizeText { get; } = new();
    public Property<bool> ShowSize { get; } = new();
    public Property<bool> ShowComplete { get; } = new();
    public Property<bool> ShowSpinner { get; } = new();

    /// <summary>
    /// OnUpdate checks this because Refresh relies on _kind, which is null until Init has run.
    /// </summary>
    private bool _isInit;
    private ConfLoadText _confLoadText = new();
    private bool _waitSize;
    /// <summary>
    /// Stops Refresh from repeating a failed size query on each update; pressing the button clears
    /// it.
    /// </summary>
    private bool _sizeFailed;
    /// <summary>
    /// In bytes, with 0 standing for not known yet, which is what makes Refresh ask for it.
    /// </summary>
    private long _size;
    private Kind? _kind;
    private Action? _downloadComplete;

    /// <summary>What the screen asks of the load manager of one content type.</summary>
    private sealed record Kind(
        Func<GameLoadManager.BackgroundLoader?> GetBackgroundLoader,
        Func<bool> NeedLoadInBackground,
        Func<string> GetLoadingDescription,
        Func<string> GetNeedLoadDescription,
        Func<string> GetLoadingErrorDescription,
        Func<string> GetLoadingCompleteDescription,
        Action LoadInBackground,
        Func<Task<long>> GetBackgroundLoadSize
    );

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        // Kept so the button can close the window and OnDestroyed can detach the handler.
        _self = self;
        self.DelegateOnClose += OnClose;
    }

    /// <summary>Opens the screen for content type <typeparamref name="T"/> and returns its window once set up.</summary>
    public static async Task<UIWindowBase> Show<T>(IFactory factory, Action? downloadComplete)
        where T : class, ILoadManager
    {
        var window = await UIFromConfWindow<UIDownload>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath),
            []
        ) ?? throw new InvalidOperationException(WindowPath + " did not open");
        var screen = window.Visuals?.GetComponent<UIDownload>()
            ?? throw new InvalidOperationException(WindowPath + " has no UIDownload");
        screen.Init<T>(factory.Get<ConfLoadText>(), factory.Get<GameLoadManager>(), downloadComplete);
        return window;
    }

    /// <summary>Shows the screen and completes once its window has gone.</summary>
    public static async Task Execute<T>(IFactory factory, Action? downloadComplete)
        where T : class, ILoadManager
    {
        var window = await Show<T>(factory, downloadComplete);
        // Waits for the visuals to go, not for the download, which may still be running by then.
        while (window.HasVisuals())
            await Frames.Tick();
    }

    private void Init<T>(ConfLoadText texts, GameLoadManager loads, Action? downloadComplete)
        where T : class, ILoadManager
    {
        SetViewModel(this, false);
        _confLoadText = texts;
        Title.Value = texts.download_title;
        // Captures T in delegates, so the rest of the class can work without a type parameter.
        _kind = new Kind(
            loads.GetBackgroundLoader<T>,
            loads.NeedLoadInBackground<T>,
            loads.GetLoadingDescription<T>,
            loads.GetNeedLoadDescription<T>,
            loads.GetLoadingErrorDescription<T>,
            loads.GetLoadingCompleteDescription<T>,
            () => loads.LoadInBackground<T>().Forget(),
            loads.GetBackgroundLoadSize<T>
        );
        _downloadComplete = downloadComplete;
        _isInit = true;
        // Drops an error left by an earlier attempt, so a reopened window offers the download
        // instead of the old failure.
        if (_kind.GetBackgroundLoader() is { } loader)
            loader.HaveError = false;
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (_isInit)
            Refresh();
    }

    private void Refresh()
    {
        var kind = _kind!;
        var loader = kind.GetBackgroundLoader();
        var needLoad = kind.NeedLoadInBackground();
        // Covers a running load and content that is already here; what follows this block is the
        // offer to start or retry.
        if (loader is { InBackground: true } || !needLoad)
        {
            Description.Value = loader is { InBackground: true }
                ? kind.GetLoadingDescription()
                : kind.GetLoadingCompleteDescription();
            ButtonText.Value = _confLoadText.download_button;
            ShowSize.Value = needLoad;
            ShowComplete.Value = !needLoad;
            SizeText.Value = string.Format(
                _confLoadText.load_template,
                Megabytes(loader?.BackgroundCurrentLoadSizeMB ?? 0),
                Megabytes(loader?.BackgroundLoadSizeMB ?? 0)
            );
            return;
        }
        // The flag is set by a failed load and by a failed size query alike, so both lead to the
        // same error text and button.
        var failed = loader?.HaveError == true;
        Description.Value = failed ? kind.GetLoadingErrorDescription() : kind.GetNeedLoadDescription();
        ButtonText.Value = failed ? _confLoadText.error_button : _confLoadText.run_download_button;
        ShowSpinner.Value = _size == 0;
        ShowSize.Value = _size > 0;
        // The query is not awaited; a later Refresh finds _size filled in and shows it, for
        // example 1572864 bytes as 1.50.
        if (_size == 0 && !_sizeFailed)
            UpdateDownloadSize().Forget();
        else
            SizeText.Value = Megabytes(_size / 1024.0 / 1024.0);
    }

    private string Megabytes(double mb) =>
        string.Format(CultureInfo.CurrentCulture, "{0:F2} {1}", mb, _confLoadText.mb);

    /// <summary>One size query at a time; a failed one shows the error and waits for the button to ask again.</summary>
    private async Task UpdateDownloadSize()
    {
        // Refresh may call again on the next update while the first query is still pending, and
        // this turns such calls away.
        if (_waitSize)
            return;
        _waitSize = true;
        try
        {
            _size = await _kind!.GetBackgroundLoadSize();
        }
        catch (Exception e)
        {
            Log.Error("The download size could not be read: " + e.Message);
            _sizeFailed = true;
            if (_kind!.GetBackgroundLoader() is { } loader)
                loader.HaveError = true;
        }
        finally
        {
            _waitSize = false;
        }
    }

    [BindableMethod]
    public void DownloadButton()
    {
        if (_kind is not { } kind)
            return;
        // Lets the next Refresh ask for the size again if it is still unknown.
        _sizeFailed = false;
        if (kind.NeedLoadInBackground())
        {
            if (!Reachability.IsOnline())
            {
                // Nothing is started while offline, and this window stays open so the player can
                // try again.
                UINoInternet.ShowAsync(_factory, _configs).Forget();
                return;
            }
            if (kind.GetBackgroundLoader() is not { InBackground: true })
            {
                kind.LoadInBackground();
                return;
            }
        }
        // Reached when nothing is left to load or a load is already running; closing does not stop
        // that load.
        _self?.Close();
    }

    private void OnClose()
    {
        // Checked at the moment of closing, so leaving during an unfinished download does not run
        // the callback. The comparison with false also rules out a null _kind.
        if (_isInit && _kind?.NeedLoadInBackground() == false)
            _downloadComplete?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_self is not null)
            _self.DelegateOnClose -= OnClose;
        base.OnDestroyed();
    }
}
