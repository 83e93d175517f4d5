/*
 * Gives a league window its common life cycle: BindSelf stores the window, OnStarted runs the
 * subclass's Setup and then attaches the screen as its own view model, and Close acts on the
 * stored window. Subclasses supply Setup and may open themselves through Open.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Profile;
using Orvane.Game.Scripting.Embedding;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Tutorial;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>The base of the league's small windows: its own view model, its window, and a button that closes it.</summary>
public abstract class RoyalLeagueWindowScreen<T> : ModelHolder<T>, IViewModel, IUISelf, IInjectionTarget
    where T : RoyalLeagueWindowScreen<T>
{
    [NotCopied]
    protected UIWindowBase? _self;

    public virtual void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        // Setup goes first so that the properties hold their values when the view model is
        // attached.
        if (Setup())
            SetViewModel(this, false);
    }

    /// <summary>Fills the properties; false leaves the window without its view model.</summary>
    protected abstract bool Setup();

    protected void Close() => _self?.CloseImmediately();

    /// <summary>
    /// Throws InvalidOperationException when the configs have no window under this id.
    /// </summary>
    protected static Task<UIFromConfWindow<T>?> Open(IFactory factory, string id, IReadOnlyList<object> deps) =>
        UIFromConfWindow<T>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(id)
                ?? throw new InvalidOperationException("Invalid config: " + id),
            deps
        );

    /// <summary>
    /// Zero-based and matched by reference; -1 for a null list or no match.
    /// </summary>
    protected static int IndexOfProfileObject(List<RoyalLeaguePlayer>? players, PlayerProfile profile)
    {
        if (players is null)
            return -1;
        for (var i = 0; i < players.Count; i++)
            if (ReferenceEquals(players[i].Profile, profile))
                return i;
        return -1;
    }
}
