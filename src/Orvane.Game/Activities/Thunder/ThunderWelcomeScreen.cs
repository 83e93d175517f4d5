using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Thunder;

/// <summary>The welcome window of the thunder event; the countdown shows from the second greeting on.</summary>
public sealed class ThunderWelcomeScreen : ThunderStartScreen
{
    public Property<bool> ShowTimer { get; } = new();

    protected override void FillMore()
    {
        ShowTimer.Value = Thunder?.CanShowTimer() ?? false;
        // Opened from its icon while the round runs, the greeting tells of the storm that has broken, not of one to come.
        if (
            Thunder is { SessionState: EnumActivitySessionState.Active }
            && Texts?.description_running is { Length: > 0 } running
        )
            Description.Value = running;
        // On the board there is nowhere to go on to, so the button says it only closes the greeting.
        if (Thunder is { LeadsToBoard: false } && Texts?.btn_on_board is { Length: > 0 } onBoard)
            StartBtnText.Value = onBoard;
    }

    /// <summary>"To the board" in the town: the one way out of the greeting that leads on to the board.</summary>
    [BindableMethod]
    public void ToTheBoard()
    {
        Thunder?.AcceptWelcome();
        CloseHandler?.Invoke();
    }

    protected override void GiveToHolder() =>
        Node.GetComponent<ThunderWelcomeScreenHolder>()?.SetViewModel(this, false);
}

/// <summary>Binds the thunder welcome window's template to its screen.</summary>
public sealed class ThunderWelcomeScreenHolder : ModelHolder<ThunderWelcomeScreen>;
