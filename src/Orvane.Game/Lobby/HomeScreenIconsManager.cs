using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Lobby;

/// <summary>
/// The home screen's two columns of event icons: gathers what the running activities offer, lets each column
/// choose and spawn its icons, keeps both equally tall, and takes out hidden icons between full updates.
/// </summary>
public sealed class HomeScreenIconsManager : Component, IInjectionTarget
{
    public enum EnumHomeScreenIconState
    {
        NONE = 0,
        UPDATING = 1,
        COMPLETE = 2,
    }

    public const float MaxTimeWaitReactAnimationsSeconds = 5.0f;
    public const float DelayToCheckReactAnimations = 0.2f;
    public const int SoftRemovePeriodFrames = 30;

    public float _delayBetweenReacts = 0.25f;
    public HomeScreenIconsColum? _right;
    public HomeScreenIconsColum? _left;

    [Inject]
    private IUIWindowManager? _windowManager = null;

    [Inject]
    private IFactory? _factory = null;

    private IHomeScreenIconsSource[]? _sources;
    private readonly TaggedLogger _logger = new("[HomeScreenIcons] HomeScreenIconManager", true);
    private readonly List<UISequencer> _reactions = [];
    private bool _iconsInUpdate;
    private bool _updateRequested;
    private bool _subscribed;
    private EnumHomeScreenIconState _state;

    public EnumHomeScreenIconState State => _state;

    private bool _columnsWired;

    // The columns are wired once the template's references are in place, which injection comes after.
    public void FinishInjection()
    {
        if (_columnsWired)
            return;
        _columnsWired = true;
        if (_right is not null)
            _right.OnChangedIconsEvent += OnColumnChanged;
        if (_left is not null)
            _left.OnChangedIconsEvent += OnColumnChanged;
    }

    protected override void OnDisabled() => EndReactions();

    protected override void OnDestroyed()
    {
        EndReactions();
        Unsubscribe();
        DisposeSources();
        if (_right is not null)
            _right.OnChangedIconsEvent -= OnColumnChanged;
        if (_left is not null)
            _left.OnChangedIconsEvent -= OnColumnChanged;
    }

    protected override void OnUpdate()
    {
        if (World is not { } world || world.Time.Frame % SoftRemovePeriodFrames != 0)
            return;
        _right?.SoftRemoveIcons();
        _left?.SoftRemoveIcons();
    }

    public void UpdateIcons()
    {
        _logger.Debug("OnMainMenuShown");
        Init();
        UpdateColumIcons().Forget();
    }

    public void Subscribe()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        _logger.Debug("Subscribe");
        if (_windowManager is null)
            _logger.Debug("_windowManager == null");
        else
            _windowManager.OnShowWindow += OnShowWindow;
        EventBus.Subscribe<NeedUpdateIconsEvent>(OnNeedUpdateIcons);
    }

    public void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _logger.Debug("Unsubscribe");
        if (_windowManager is not null)
            _windowManager.OnShowWindow -= OnShowWindow;
        EventBus.Unsubscribe<NeedUpdateIconsEvent>(OnNeedUpdateIcons);
    }

    /// <summary>Completes on the first frame on which the last full update has ended.</summary>
    public Task WaitUntilIconsSpawned() =>
        _state == EnumHomeScreenIconState.COMPLETE
            ? Task.CompletedTask
            : Frames.Until(() => _state == EnumHomeScreenIconState.COMPLETE || IsDestroyed, DestroyToken);

    public HomeScreenIconBase? GetIconWithPrefab(string prefabName) =>
        _left?.TryGetIconWithPrefabName(prefabName) ?? _right?.TryGetIconWithPrefabName(prefabName);

    /// <summary>Row by row, the right column's icon before the left one's.</summary>
    public List<HomeScreenIconBase> GetAllIcons()
    {
        var right = _right?.Icons ?? [];
        var left = _left?.Icons ?? [];
        var all = new List<HomeScreenIconBase>();
        for (var i = 0; i < Math.Max(right.Count, left.Count); i++)
        {
            if (i < right.Count)
                all.Add(right[i]);
            if (i < left.Count)
                all.Add(left[i]);
        }
        return all;
    }

    public void SkipAnimation()
    {
        foreach (var icon in GetAllIcons())
            icon.SkipAnimation();
    }

    public bool CanSkip(out string skipReason)
    {
        skipReason = "";
        return (_right?.CanSkip(ref skipReason) ?? true) && (_left?.CanSkip(ref skipReason) ?? true);
    }

    /// <summary>
    /// The icons' reactions to a reward, one after another: icons without a reward animation of their own start a
    /// little after each other, and every icon after one that has such an animation first waits for it to end.
    /// Whoever runs the sequence decides when.
    /// </summary>
    public UISequencer IconsRewardRoutine() => IconsRewardRoutine(GetAllIcons());

    /// <summary>The reactions of the given icons, in the given order.</summary>
    public UISequencer IconsRewardRoutine(IReadOnlyList<HomeScreenIconBase> icons)
    {
        var sequence = new UISequencer();
        sequence.OnComplete += OnSequenceComplete;
        sequence.OnComplete += () => _reactions.Remove(sequence);
        _reactions.Add(sequence);
        var parallel = new UIParall();
        _right?.PauseMajorAnimation(true);
        _left?.PauseMajorAnimation(true);
        var rewardAnimations = new List<HomeScreenIconBase>();
        var stagger = 0;
        foreach (var icon in icons)
        {
            if (!icon.NeedReactAnimation())
                continue;
            var name = icon.Node.Name;
            _logger.Debug("React for icon " + name);
            var inner = new UISequencer();
            inner.Submit(new UIStepAction(() => _logger.Debug(name + " : " + name + " run seq")));
            if (rewardAnimations.Count > 0)
                // The list is read when the step runs, so it also waits for icons queued after this one.
                inner.Submit(new UIStepTaskAction(() => WaitRewardAnimations(rewardAnimations)));
            // The first icon of a run reacts at once; each after it a beat later, timed on this lobby, so a lobby
            // taken down meanwhile ends the wait with it.
            inner.Submit(stagger == 0 ? new UIStepEmpty() : new UIStepWait(this, _delayBetweenReacts * stagger));
            inner.Submit(new UIStepTaskAction(() => SafeReactAnimation(icon)));
            inner.Submit(new UIStepAction(() => _logger.Debug(name + " : " + name + " seq complete")));
            parallel.Submit(new UIStepRoutine(this, WaitReactAnimationEnd(icon)));
            parallel.Submit(inner);
            if (icon.HaveRewardAnimation())
            {
                rewardAnimations.Add(icon);
                stagger = 0;
            }
            else
                stagger++;
        }
        sequence.Submit(parallel);
        return sequence;
    }

    private static async Task WaitRewardAnimations(List<HomeScreenIconBase> icons)
    {
        foreach (var icon in icons.ToArray())
            await icon.WaitForRewardAnimation();
    }

    /// <summary>Plays an icon's reaction, ending early and quietly when the icon goes away meanwhile.</summary>
    private async Task SafeReactAnimation(HomeScreenIconBase? icon)
    {
        if (icon is null || icon.IsDestroyed || icon.Node.IsDestroyed || !icon.Node.ActiveInHierarchy)
        {
            _logger.Warn("Icon was destroyed before animation start");
            return;
        }
        var reaction = icon.ReactAnimation();
        while (!reaction.IsCompleted)
        {
            await Frames.Next();
            if (icon.IsDestroyed || icon.Node.IsDestroyed || !icon.Node.ActiveInHierarchy)
            {
                _logger.Warn("Icon was destroyed during animation");
                return;
            }
        }
        await reaction;
    }

    /// <summary>Waits while the icon says its reaction runs, at most a few seconds of real time.</summary>
    private static System.Collections.IEnumerator WaitReactAnimationEnd(HomeScreenIconBase icon)
    {
        var world = World.Current;
        var started = world?.Time.RealTimeSinceStart ?? 0;
        while (
            icon.IsReactAnimationInProccess
            && world is not null
            && world.Time.RealTimeSinceStart - started < MaxTimeWaitReactAnimationsSeconds
        )
            yield return new WaitSeconds(DelayToCheckReactAnimations, Unscaled: true);
    }

    // The reactions' waits run on this lobby and stop with it: a playing reaction is ended here, so that whoever
    // waits for it goes on instead of waiting for ever.
    private void EndReactions()
    {
        foreach (var sequence in _reactions.ToArray())
            sequence.Reset();
        _reactions.Clear();
    }

    private void OnSequenceComplete()
    {
        UpdateStaticData();
        _right?.PauseMajorAnimation(false);
        _left?.PauseMajorAnimation(false);
    }

    public (HomeScreenIconsColum? Right, HomeScreenIconsColum? Left) DevGetIconColumns() => (_right, _left);

    public void UpdateStaticData()
    {
        _logger.Debug("Update static data");
        _right?.UpdateStaticInfo();
        _left?.UpdateStaticInfo();
    }

    private void Init()
    {
        DisposeSources();
        _sources = [new HomeScreenActivityIconsSource(_factory?.Find<IActivityManager>())];
        _logger.Debug("Sources inited");
    }

    private void DisposeSources()
    {
        if (_sources is null)
            return;
        _logger.Debug("Deinit sources");
        foreach (var source in _sources)
            source.Dispose();
        _sources = null;
    }

    private async Task UpdateColumIcons()
    {
        var keepers = _sources?.SelectMany(source => source.GetIcons() ?? []).ToList() ?? [];
        _logger.Debug("Update column icons. Icon amount {0}", keepers.Count);
        _state = EnumHomeScreenIconState.UPDATING;
        try
        {
            // The second pass spawns what the first one left out, with every show condition asked again.
            await UpdateIconsAndEnable(keepers);
            await UpdateIconsAndEnable(keepers);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A broken icon must not hold the lobby's entry, which waits for the columns.
            _logger.Error("Update of the icon columns failed: " + e.Message);
        }
        finally
        {
            FinishUpdate();
        }
    }

    // An update asked for while a pass ran was skipped: it runs now, with the keepers of now.
    private void FinishUpdate()
    {
        if (_iconsInUpdate)
            return;
        if (_updateRequested && !IsDestroyed)
        {
            _updateRequested = false;
            UpdateIcons();
            return;
        }
        _state = EnumHomeScreenIconState.COMPLETE;
    }

    private async Task UpdateIconsAndEnable(List<IHomeScreenIconKeeper> keepers)
    {
        if (_iconsInUpdate)
        {
            _updateRequested = true;
            return;
        }
        _iconsInUpdate = true;
        try
        {
            if (_right is not null)
                await _right.TryToUpdateColumn(keepers);
            if (_left is not null)
                await _left.TryToUpdateColumn(keepers);
            _right?.EnableAllIcons();
            _left?.EnableAllIcons();
        }
        finally
        {
            _iconsInUpdate = false;
        }
    }

    private void OnColumnChanged(Orvane.Schema.EnumMainMenuColum column)
    {
        EventBus.Fire(new IconChangeEvent(column));
        _right?.UpdateIconsSize(_left?.SpawnedIconsCount ?? 0);
        _left?.UpdateIconsSize(_right?.SpawnedIconsCount ?? 0);
    }

    private void OnShowWindow(UIWindowBase window)
    {
        if (window is UIMainMenuWindow)
            UpdateIcons();
    }

    private void OnNeedUpdateIcons(NeedUpdateIconsEvent _) => UpdateIcons();
}
