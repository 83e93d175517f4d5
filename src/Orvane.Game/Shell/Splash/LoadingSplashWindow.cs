using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets.Progress;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Shell.Splash;

/// <summary>
/// The first window of a run: it covers the start-up with a bar that shows the preparation of the content as a
/// percentage and, when content must be downloaded, the amounts in megabytes. It has no buttons and swallows the
/// back key.
/// </summary>
[HeldBy("LoadingSplashViewModelHolder")]
public sealed class LoadingSplashWindow : UIWindow<LoadingSplashScreen>, IViewModel
{
    public const string Prefab = "ui/loading_window_screen";

    public Property<bool> ProgressBarEnable { get; } = new();
    public Property<bool> LabelOnProgressBarEnable { get; } = new();
    public Property<float> Progress { get; } = new();
    public Property<string> ProgressText { get; } = new();
    public Property<int> CurrentProgress { get; } = new();
    public Property<int> MaxProgress { get; } = new();
    public Property<bool> LoadingTextVisible { get; } = new();
    public Property<bool> MegabytesLabelVisible { get; } = new();

    private long _bytesSize;
    private bool _isInAnimation;
    private string _loadTextMb = "";
    private string _loadTextLoadTemplate = "";

    protected override UIMeta MakeMeta() => new() { SortingLayerOverride = "UI Loading" };

    public override BackButtonEvent OnHardwareBackButton() => BackButtonEvent.Finished;

    /// <summary>Opens the window at once, before any content or configuration is loaded.</summary>
    public static LoadingSplashWindow OpenSync(IFactory factory)
    {
        var window = UIWindowManagerExtension.New<LoadingSplashWindow>(factory.Get<IUIWindowManager>(), Prefab, []);
        window.Setup(factory);
        window.OpenSync();
        return window;
    }

    public void Initialize()
    {
        SetLoadingTextVisible(false);
        Visuals?.GetComponent<LoadingSplashViewModelHolder>()?.SetViewModel(this, false);
    }

    public void SetLoadingTextVisible(bool visible) => LoadingTextVisible.Value = visible && !ProgressBarEnable.Value;

    public void PostProgress(int current, int max)
    {
        MaxProgress.Value = max;
        CurrentProgress.Value = current;
    }

    /// <summary>Counts the step counter to the target over the duration, one frame at a time.</summary>
    public async Task AnimateProgress(float duration, int target, int max)
    {
        var timer = 0f;
        var start = CurrentProgress.Value;
        _isInAnimation = true;
        while (timer < duration && _isInAnimation)
        {
            timer += World.Current?.Time.DeltaTime ?? 0f;
            var t = Math.Clamp(timer / duration, 0f, 1f);
            var value = start + (target - start) * t;
            PostProgress((int)MathF.Round(value, MidpointRounding.ToEven), max);
            await Frames.Next();
        }
        PostProgress(target, max);
    }

    /// <summary>Runs the counter while the task runs, and shows the target once the task is done.</summary>
    public async Task DoBehind(Task task, float expectedDuration, int progressTarget, int progressMax)
    {
        AnimateProgress(expectedDuration, progressTarget, progressMax).Forget();
        await task;
        _isInAnimation = false;
        PostProgress(progressTarget, progressMax);
    }

    public void StopAnimation() => _isInAnimation = false;

    /// <summary>Shows a share of the content preparation (or of the start-up) as a percentage.</summary>
    public void RefreshExtFileProgress(float progress)
    {
        Progress.Value = progress;
        ProgressText.Value = string.Format("{0}%", (int)(progress * 100));
        ShowBar();
    }

    public void SetLoadSize(long bytes) => _bytesSize = bytes;

    public void SetLoadProgressText(string unit, string template)
    {
        _loadTextMb = unit;
        _loadTextLoadTemplate = template;
    }

    public string FormatBytesToMB(long bytes) =>
        string.Format(CultureInfo.CurrentCulture, "{0:F1} {1}", bytes / 1024.0 / 1024.0, _loadTextMb);

    /// <summary>Shows how much of the download has arrived; sizes above 2 GiB are counted in 64 bits.</summary>
    public void RefreshLoadProgress(float progress)
    {
        var loaded = (long)(_bytesSize * (double)progress);
        ProgressText.Value = string.Format(_loadTextLoadTemplate, FormatBytesToMB(loaded), FormatBytesToMB(_bytesSize));
        ShowBar();
    }

    private void ShowBar()
    {
        ProgressBarEnable.Value = true;
        LabelOnProgressBarEnable.Value = true;
        MegabytesLabelVisible.Value = false;
        LoadingTextVisible.Value = false;
    }
}

/// <summary>The loading window's screen.</summary>
public sealed class LoadingSplashScreen : UIScreen;

/// <summary>Drives a progress bar on its node from a bound share between 0 and 1.</summary>
public sealed class ProgressBarValueView : Orvane.UIKit.Views.ValueViewBase<float>
{
    public override void OnValueChanged(float value)
    {
        if (Node.GetComponent<ProgressBarWidgetBase>() is { } bar)
            bar.Progress = value;
    }
}
