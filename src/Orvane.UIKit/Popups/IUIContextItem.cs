using Orvane.Schema;

namespace Orvane.UIKit.Popups;

/// <summary>What a show checker may read of a waiting popup.</summary>
public interface IUIContextItem
{
    EnumUIContextPriority Priority { get; }

    EnumUIContextPriorityGroup Group { get; }

    EnumUIContextWaitAnimation WaitAnimation { get; }

    Func<bool> Condition { get; }

    Func<IUISequenceStep?>? Step { get; }

    Action? Cancel { get; }

    Action? Accept { get; }

    int Flags { get; }
}

/// <summary>One waiting popup: its sort keys, delay, condition, step factory, callbacks and display flags.</summary>
public sealed class UIContextItem : IUIContextItem
{
    public EnumUIContextPriority Priority { get; init; }

    public EnumUIContextPriorityGroup Group { get; init; }

    public EnumUIContextWaitAnimation WaitAnimation { get; init; }

    public float ShowDelay { get; set; }

    /// <summary>An event's greeting, of which one shows a scene entry; a press of the player's own is never one.</summary>
    public bool Greeting => !Instantly && (GreetsWhile?.Invoke() ?? PresetGreets);

    /// <summary>Whether the request's preset is marked as a greeting.</summary>
    public bool PresetGreets { get; init; }

    /// <summary>
    /// Asked in place of the preset's mark, for a request that greets only while its event stands as it did when asked
    /// (a race's request that shows the result once the race has ended).
    /// </summary>
    public Func<bool>? GreetsWhile { get; init; }

    /// <summary>The step the factory made; it is made at most once.</summary>
    public IUISequenceStep? ReadyStep { get; set; }

    public Func<bool> Condition { get; init; } = UIContext.EmptyCondition;

    public Func<IUISequenceStep?>? Step { get; init; }

    public Action? Cancel { get; init; }

    public Action? Accept { get; init; }

    public int Flags { get; init; }

    /// <summary>
    /// Asked for by the player's own press: it goes ahead of every waiting popup and waits neither its delay nor the
    /// pause between popups.
    /// </summary>
    public bool Instantly { get; init; }

    public string DebugInfo { get; init; } = "";
}

/// <summary>Decides for the current game state whether a popup may show now.</summary>
public interface IShowUIChecker
{
    bool CanShow(IUIContextItem item);
}

/// <summary>Tells whether a popup must still wait for an animation of its own.</summary>
public interface IWaitAnimationHandler
{
    bool IsWaitAnimation(IUIContextItem item);
}

/// <summary>The display flags of a popup.</summary>
public static class UIContextFlags
{
    public const int Lobby = 1;
    public const int Board = 2;
    public const int AnyState = 0x8000;
}

/// <summary>In the lobby: popups that may show in the lobby or anywhere.</summary>
public sealed class LobbyShowUIChecker : IShowUIChecker
{
    public bool CanShow(IUIContextItem item) => CanShowByStateFlag(item);

    public static bool CanShowByStateFlag(IUIContextItem item) =>
        (item.Flags & UIContextFlags.AnyState) != 0 || (item.Flags & UIContextFlags.Lobby) != 0;
}

/// <summary>On the board: popups for the board or anywhere, and those waiting for the board's animations only once they end.</summary>
public sealed class M2ShowUIChecker(IWaitAnimationHandler[] handlers) : IShowUIChecker
{
    private readonly IWaitAnimationHandler[] _handlers = handlers;

    public bool CanShow(IUIContextItem item) => CanShowByStateFlag(item) && CanShowByOrdersBusy(item);

    public static bool CanShowByStateFlag(IUIContextItem item) =>
        (item.Flags & UIContextFlags.AnyState) != 0 || (item.Flags & UIContextFlags.Board) != 0;

    public bool CanShowByOrdersBusy(IUIContextItem item)
    {
        if (item.WaitAnimation == EnumUIContextWaitAnimation.None)
            return true;
        foreach (var handler in _handlers)
            if (handler.IsWaitAnimation(item))
                return false;
        return true;
    }
}
