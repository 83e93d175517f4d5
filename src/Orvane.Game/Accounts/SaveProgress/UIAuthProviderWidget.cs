using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Accounts.SaveProgress;

/// <summary>One provider's sign-in button in the save-progress window; the template says which provider.</summary>
public sealed class UIAuthProviderWidget : Component, IInjectionTarget
{
    public EnumAuthProviderType _providerType;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private IAuthService _authService = null!;

    [NotCopied]
    private CancellationTokenSource? _lifetime;

    public UIAuthProviderViewModel? Model { get; private set; }

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        _lifetime = new CancellationTokenSource();
        Model = new UIAuthProviderViewModel(_providerType, _factory, _authService, _lifetime.Token);
        GetComponent<UIAuthProviderViewModelHolder>()?.SetViewModel(Model, false);
        // The row follows every sign-in, link and sign-out while the window is open, whoever started it.
        _authService.Changed += OnAuthChanged;
    }

    private void OnAuthChanged()
    {
        if (_lifetime is { IsCancellationRequested: false })
            Model?.Update();
    }

    protected override void OnDestroyed()
    {
        _authService.Changed -= OnAuthChanged;
        _lifetime?.Cancel();
        _lifetime?.Dispose();
        _lifetime = null;
    }
}

/// <summary>Whether one provider can be used and is signed in; signs in, or asks and signs out.</summary>
[HeldBy("UIAuthProviderViewModelHolder")]
public sealed class UIAuthProviderViewModel : IViewModel
{
    private readonly EnumAuthProviderType _providerType;
    private readonly IAuthService _authService;
    private readonly IFactory _factory;
    private readonly CancellationToken _cancellationToken;

    public UIAuthProviderViewModel(
        EnumAuthProviderType provider,
        IFactory factory,
        IAuthService authService,
        CancellationToken cancellationToken
    )
    {
        _providerType = provider;
        _factory = factory;
        _authService = authService;
        _cancellationToken = cancellationToken;
        Update();
    }

    public Property<bool> IsAvailable { get; } = new();
    public Property<bool> IsAuthenticated { get; } = new();

    /// <summary>
    /// An unavailable provider keeps the flag it last had. An account signed in here whose server link is not yet
    /// made is not shown linked: its sign-in is offered again, and signing in finishes the link.
    /// </summary>
    public void Update()
    {
        IsAvailable.Value = _authService.IsAvailable(_providerType);
        if (IsAvailable.Value)
            IsAuthenticated.Value =
                _authService.IsAuthenticated(_providerType) && !_authService.IsLinkPending(_providerType);
    }

    [BindableMethod]
    public void OnSignIn() => SignInAsync().Forget();

    [BindableMethod]
    public void OnSignOut() => SignOutAsync().Forget();

    [BindableMethod]
    public void OnSignInOut()
    {
        if (IsAuthenticated.Value)
            SignOutAsync().Forget();
        else
            SignInAsync().Forget();
    }

    public async Task SignInAsync()
    {
        if (_cancellationToken.IsCancellationRequested)
            return;
        var result = await _authService.SignIn(_providerType, _cancellationToken);
        if (result.Status == EnumAuthResultStatus.Success && !_cancellationToken.IsCancellationRequested)
            Update();
    }

    public async Task SignOutAsync()
    {
        if (_cancellationToken.IsCancellationRequested)
            return;
        var window = await UIFromConfWindow<UISaveProgressCancel>.OpenAsync(
            _factory,
            _factory.Get<IConfigs>().Get<ConfUIWindow>(UISaveProgressCancel.WindowPath),
            []
        );
        if (_cancellationToken.IsCancellationRequested)
            return;
        if (window is not null && !await AcceptedAsync(window))
            return;
        var result = await _authService.SignOut(_providerType, _cancellationToken);
        if (result.Status == EnumAuthResultStatus.Success && !_cancellationToken.IsCancellationRequested)
            Update();
    }

    // The question is answered once its window has let go of its visuals; a destroyed widget stops waiting.
    private async Task<bool> AcceptedAsync(UIWindowBase window)
    {
        var accepted = false;
        if (window.Visuals?.GetComponentInChildren<UISaveProgressCancel>(includeInactive: true) is { } question)
            question.Accept += () => accepted = true;
        try
        {
            await Frames.Until(() => window.Visuals is not { IsDestroyed: false }, _cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        return accepted && !_cancellationToken.IsCancellationRequested;
    }
}
