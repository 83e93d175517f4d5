using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>A part that runs an activity in rounds and tells where the current round stands.</summary>
public interface IActivityRound
{
    EnumActivityRoundState RoundState { get; }
}

/// <summary>A part that reports the steps of its activity's first-time walkthrough to analytics.</summary>
public interface IActivityTutorialFunnel
{
    void SendTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction action);
}
