using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Email;

/// <summary>
/// Asks for an address in the e-mail window: a confirmed address is the answer; a window closed without one still
/// answers with an address that became known meanwhile, say through a sign-in from the window. The window never
/// outlives the call.
/// </summary>
public sealed class EmailDialogService(IFactory factory) : IEmailDialogService
{
    public const string WindowPath = "@windows/email_request";

    private static readonly (bool, EnumEmailSource, string) Failure = (false, EnumEmailSource.ManualInput, "");

    private readonly IFactory _factory = factory;

    public async Task<(bool Confirmed, EnumEmailSource Source, string Email)> RequestEmailAsync(CancellationToken token)
    {
        var conf = _factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        if (await UIFromConfWindow.OpenAsync(_factory, conf, []) is not { } window)
            return Failure;
        using var closer = new WindowCloser(window);
        if (token.IsCancellationRequested)
            return Failure;
        if (window.Visuals?.GetComponentInChildren<UIEmailRequest>(includeInactive: true) is not { } request)
            return Failure;
        var result = new TaskCompletionSource<(bool, EnumEmailSource, string)>();
        var closed = new TaskCompletionSource<(bool, EnumEmailSource, string)>();
        request.SetCallbacks((source, email) => result.TrySetResult((true, source, email)));
        window.DelegateOnClose += () => closed.TrySetResult(Failure);
        try
        {
            var first = await Task.WhenAny(result.Task, closed.Task).WaitAsync(token);
            await Frames.Next(token);
            if (token.IsCancellationRequested)
                return Failure;
            if (first == result.Task)
                return await result.Task;
            var (source, email) = _factory.Find<IEmailProvider>()?.GetAnyEmail() ?? (EnumEmailSource.ManualInput, "");
            return !string.IsNullOrEmpty(email) && email.IsValidEmail() ? (true, source, email) : Failure;
        }
        catch (OperationCanceledException)
        {
            return Failure;
        }
    }

    /// <summary>Keeps the request window open only as long as the dialog needs it.</summary>
    public sealed class WindowCloser : IDisposable
    {
        private readonly UIWindowBase _window;
        private bool _closed;
        private bool _isDisposed;

        public WindowCloser(UIWindowBase window)
        {
            _window = window;
            _window.DelegateOnClose += OnClose;
        }

        public void OnClose() => _closed = true;

        public void Dispose()
        {
            if (_isDisposed)
                return;
            _isDisposed = true;
            _window.DelegateOnClose -= OnClose;
            if (!_closed)
                _window.Close();
        }
    }
}
