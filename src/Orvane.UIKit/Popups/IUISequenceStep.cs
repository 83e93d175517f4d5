namespace Orvane.UIKit.Popups;

/// <summary>A step of a staged UI moment: started with a completion callback, stopped early.</summary>
public interface IUISequenceStep
{
    void StartPlayback(Action? onComplete);

    void StopPlayback();
}

/// <summary>A step the popup queue accepts: every step but the bare sequencers, groups, actions and empties.</summary>
public interface IUIWaitSequenceStep : IUISequenceStep;
