namespace Orvane.Game.Profile;

/// <summary>Who keeps a nickname the nickname window accepted: free, or paid for.</summary>
public interface IProfileChangeNameMediator
{
    void FreeNameChange(string nickname);

    void PaidNameChange(string nickname);
}

/// <summary>How one opening of the nickname window behaves: free or paid, first choice, first rename, or the retype.</summary>
public sealed class ProfileChangeNameContext
{
    private ProfileChangeNameContext() { }

    /// <summary>The first rename is typed twice: the window opens again to confirm.</summary>
    public bool NeedOpenConfirmation { get; private init; }

    /// <summary>The name that must be typed again, on the confirming opening.</summary>
    public string? NicknameConfirmation { get; private init; }

    public bool IsFree { get; private init; }
    public bool IsFirstOpen { get; private init; }
    public bool IsFirstChange { get; private init; }
    public IProfileChangeNameMediator? ChangeNameMediator { get; private init; }

    public static ProfileChangeNameContext FirstFreeOpen(IProfileChangeNameMediator? mediator) =>
        new()
        {
            IsFree = true,
            IsFirstOpen = true,
            ChangeNameMediator = mediator,
        };

    public static ProfileChangeNameContext FirstFreeChange(IProfileChangeNameMediator? mediator) =>
        new()
        {
            IsFree = true,
            IsFirstChange = true,
            NeedOpenConfirmation = true,
            ChangeNameMediator = mediator,
        };

    public static ProfileChangeNameContext Change(IProfileChangeNameMediator? mediator) =>
        new() { ChangeNameMediator = mediator };

    public static ProfileChangeNameContext Confirmation(IProfileChangeNameMediator? mediator, string nickname) =>
        new()
        {
            IsFree = true,
            NicknameConfirmation = nickname,
            ChangeNameMediator = mediator,
        };
}

/// <summary>Takes a nickname the approval window was shown.</summary>
public delegate void ProfileAproveNicknameDelegate(string nickname);

/// <summary>What the nickname approval window asks about, and what its two answers do.</summary>
public sealed class ProfileAproveNameContext
{
    public string Nickname { get; init; } = "";
    public ProfileAproveNicknameDelegate? OnAprove { get; init; }
    public Action? OnReject { get; init; }

    public void Aprove()
    {
        if (Nickname.Length > 0)
            OnAprove?.Invoke(Nickname);
    }

    public void Reject() => OnReject?.Invoke();
}
