namespace Orvane.UIKit.Tweens;

/// <summary>What the tracks of one scenario item share while it starts: the skeletal track to play on, the Euler angles.</summary>
public record struct RunData(int SkeletalTrackIndex, float[]? RotationAngles);
