/*
 * Checks how NativePopups turns a host's answer into button actions, a dismissal or a repeated
 * dialog. The host is static, so the constructor installs a scripted one and Dispose removes it.
 * ScriptedHost notes each dialog in _events and answers from _answers, and the button actions
 * write to the same list, so one comparison covers the whole order. The last test puts the
 * engine's own host in its place, over a system dialog with a fixed answer.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Popups;

[Collection(SharedStateCollection.Name)]
public class NativePopupsTests : IDisposable
{
    private readonly List<string> _events = [];
    private readonly Queue<NativeDialogResult> _answers = new();

    public NativePopupsTests() => NativePopups.Host = new ScriptedHost(this);

    public void Dispose() => NativePopups.Host = null;

    private sealed class ScriptedHost(NativePopupsTests test) : INativePopupHost
    {
        public void ShowPreloader(string title, string message) { }

        public void HidePreloader() { }

        public void ShowMessage(string title, string message, string button, Action onPressed, Action onDismissed)
        {
            test._events.Add("message");
            // The button is pressed before the call returns, so no test has to wait.
            onPressed();
        }

        public void ShowChoice(string title, string message, string yes, string no, Action<NativeDialogResult> onResult)
        {
            test._events.Add("choice");
            // With no answer left the dialog stays open and unanswered, which also ends a chain of
            // repeated dialogs.
            if (test._answers.TryDequeue(out var answer))
                onResult(answer);
        }
    }

    [Fact]
    public void A_button_that_does_not_close_shows_the_dialog_again()
    {
        // YES presses the button that does not close, so the dialog is shown again and takes the
        // second answer, NO, whose button closes it. A test with such a button needs one answer
        // for each showing.
        _answers.Enqueue(NativeDialogResult.YES);
        _answers.Enqueue(NativeDialogResult.NO);
        NativePopups.ShowChoice(
            "t",
            "m",
            new NativePopups.Btn("again", () => _events.Add("yes"), closes_dialog: false),
            new NativePopups.Btn("leave", () => _events.Add("no"), closes_dialog: true),
            () => _events.Add("dismissed")
        );
        Assert.Equal(["choice", "yes", "choice", "no"], _events);
    }

    [Theory]
    [InlineData(NativeDialogResult.CLOSED, "dismissed")]
    [InlineData(NativeDialogResult.TIMEOUT, null)]
    public void Closing_runs_the_dismissal_and_other_results_run_nothing(NativeDialogResult result, string? expected)
    {
        _answers.Enqueue(result);
        // The buttons have no actions, so the list can hold only the dialog and the dismissal.
        // CLOSED runs the dismissal, while TIMEOUT runs nothing.
        NativePopups.ShowChoice("t", "m", new("y", null, true), new("n", null, true), () => _events.Add("dismissed"));
        Assert.Equal(expected is null ? ["choice"] : ["choice", expected], _events);
    }

    [Fact]
    public void Without_a_host_a_dialog_is_logged_and_dismissed()
    {
        using var log = new CapturedLog();
        // Takes away the host set by the constructor. The caller must still get an end to its
        // dialog, so the dismissal runs and the OK action does not.
        NativePopups.Host = null;
        NativePopups.ShowMessage("Oops", "broken", new("OK", () => _events.Add("ok"), true), () =>
            _events.Add("dismissed")
        );
        Assert.Equal(["dismissed"], _events);
        Assert.Contains("Oops: broken", Assert.Single(log.Lines(LogLevel.Warning)));
    }

    private sealed class AnsweringDialog(bool answer) : ISystemDialog
    {
        public bool Busy;

        public Task ShowAsync(string title, string message, string ok) => Task.CompletedTask;

        /// <summary>
        /// The task is already finished, and the test relies on the answer having reached the
        /// button by the time ShowChoice returns.
        /// </summary>
        public Task<bool> AskAsync(string title, string message, string yes, string no) => Task.FromResult(answer);

        public void SetBusy(bool busy) => Busy = busy;
    }

    [Theory]
    [InlineData(true, "yes")]
    [InlineData(false, "no")]
    public void The_engines_system_dialog_answers_a_choice(bool first, string expected)
    {
        var dialog = new AnsweringDialog(first);
        NativePopups.Host = new EngineNativePopupHost(dialog);
        NativePopups.ShowChoice(
            "t",
            "m",
            new("y", () => _events.Add("yes"), true),
            new("n", () => _events.Add("no"), true),
            null
        );
        NativePopups.ShowPreloader("wait", "");
        Assert.Equal([expected], _events);
        // The engine's host has no preloader window here: it marks the system dialog as busy.
        Assert.True(dialog.Busy);
    }
}
