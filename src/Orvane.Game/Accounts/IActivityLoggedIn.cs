namespace Orvane.Game.Accounts;

/// <summary>An activity part that reacts when the player has signed in with a social account.</summary>
public interface IActivityLoggedIn
{
    void OnLoggedIn();
}
