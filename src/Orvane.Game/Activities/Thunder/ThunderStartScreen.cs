using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Thunder;

/// <summary>The start window of a thunder round: its texts and the round's countdown, shared with the event.</summary>
public class ThunderStartScreen : ActivityStartScreen, IViewModel
{
    [InjectOptional]
    private ActivityThunder? _thunder = null;

    [InjectOptional]
    private ConfUIThunderStartLocalization? _texts = null;

    private bool _started;

    /// <summary>The event's own property: a change of the round's end reaches an open window by itself.</summary>
    public Property<long> Lifetime { get; private set; } = new();
    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> StartBtnText { get; } = new();

    protected ActivityThunder? Thunder => _thunder;

    protected ConfUIThunderStartLocalization? Texts => _texts;

    protected override void OnStarted()
    {
        if (_started)
            return;
        _started = true;
        if (_thunder is not null)
            Lifetime = _thunder.FinishTime;
        Title.Value = _texts?.title ?? "";
        Description.Value = _texts?.description ?? "";
        StartBtnText.Value = _texts?.btn_continue ?? "";
        FillMore();
        GiveToHolder();
    }

    protected virtual void FillMore() { }

    protected virtual void GiveToHolder() => Node.GetComponent<ThunderStartScreenHolder>()?.SetViewModel(this, false);
}

/// <summary>Binds the thunder start (or end) window's template to its screen.</summary>
public sealed class ThunderStartScreenHolder : ModelHolder<ThunderStartScreen>;
