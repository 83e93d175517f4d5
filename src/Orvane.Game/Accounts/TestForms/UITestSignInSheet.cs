using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Accounts.TestForms;

/// <summary>Which account provider a test sign-in stands for.</summary>
public enum TestSignInProvider
{
    VK,
    Google,
}

/// <summary>
/// One test sign-in: the provider, whether its account is made up on this device rather than by the local server, and
/// the test user the player picked (none when they backed out).
/// </summary>
public sealed class TestSignInQuestion(TestSignInProvider provider, bool onDevice = false)
{
    /// <summary>The test users the sheet offers, by the names the server's test accounts know.</summary>
    public static readonly IReadOnlyList<string> Users = ["ada", "bo"];

    private readonly TaskCompletionSource<string?> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestSignInProvider Provider { get; } = provider;
    public bool OnDevice { get; } = onDevice;

    /// <summary>The server's name of the provider.</summary>
    public string ServerName => Provider == TestSignInProvider.VK ? "vk" : "google";

    public Task<string?> Answer => _answer.Task;

    public void Give(string? user) => _answer.TrySetResult(user);
}

/// <summary>
/// The sheet of a developer run's test sign-in, marked as a test: it stands where a phone shows the provider's own
/// sign-in, offers two test players, and says plainly who makes up their accounts: the local server, or with none this
/// device.
/// </summary>
public sealed class UITestSignInSheet : UITestSheet<UITestSignInSheet>
{
    public const string WindowPath = "@windows/test_signin";

    [Inject, NotCopied]
    private ConfUITestSignInLocalization _texts = null!;

    [Inject, NotCopied]
    private TestSignInQuestion _question = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextPrompt { get; } = new();
    public Property<string> TextNote { get; } = new();
    public Property<string> TextUserA { get; } = new();
    public Property<string> TextUserB { get; } = new();
    public Property<string> TextCancel { get; } = new();
    public Property<bool> IsVK { get; } = new();
    public Property<bool> IsGoogle { get; } = new();

    protected override string TestMark => _texts.test_mark;

    // Closing the sheet by the back button is backing out.
    protected override void OnClosed(UIWindowBase self) => _question.Give(null);

    protected override void ShowTexts()
    {
        TextTitle.Value = _question.Provider == TestSignInProvider.VK ? _texts.vk_title : _texts.google_title;
        TextPrompt.Value = _texts.prompt;
        TextNote.Value = _question.OnDevice ? _texts.local_note : _texts.note;
        TextUserA.Value = _texts.user_a;
        TextUserB.Value = _texts.user_b;
        TextCancel.Value = _texts.cancel;
        IsVK.Value = _question.Provider == TestSignInProvider.VK;
        IsGoogle.Value = !IsVK.Value;
    }

    /// <summary>A tap on a test player's button, which passes the player's place in the offered list.</summary>
    [BindableMethod]
    public void OnUser(object index)
    {
        if (
            int.TryParse(index.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            && i >= 0
            && i < TestSignInQuestion.Users.Count
        )
            Answer(TestSignInQuestion.Users[i]);
        else
            Log.Error($"Test sign-in: no test player {index}");
    }

    [BindableMethod]
    public void OnCancel() => Answer(null);

    private void Answer(string? user)
    {
        _question.Give(user);
        CloseSheet();
    }

    /// <summary>Asks through the sheet; without its record, or when it cannot open, the player backed out.</summary>
    public static async Task<string?> AskAsync(IFactory factory, TestSignInQuestion question)
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath) is not { } conf)
            return null;
        if (await UIFromConfWindow<UITestSignInSheet>.OpenAsync(factory, conf, [question]) is null)
            question.Give(null);
        return await question.Answer;
    }
}
