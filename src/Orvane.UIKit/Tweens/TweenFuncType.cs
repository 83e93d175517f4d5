namespace Orvane.UIKit.Tweens;

/// <summary>Easing kinds stored in movement and path settings; the numbers are what stored data holds.</summary>
public enum TweenFuncType
{
    Linear = 0,
    ExpoEaseIn = 2,
    ExpoEaseOut = 3,
    QuadraticEaseIn = 4,
    QuadraticEaseOut = 5,
    QuadraticEaseInOut = 6,
    ElasticEaseInOut = 7,
    CircEaseIn = 8,
    BackEaseIn = 9,
    BackEaseOut = 10,
    QuarticEaseOut = 11,
    QuarticEaseIn = 12,
    SinusoidalEaseIn = 13,
    SinusoidalEaseOut = 14,
    CubicEaseIn = 15,
    CubicEaseOut = 16,
    SinusoidalEaseInOut = 17,
    ExpoEaseInOut = 18,
    CubicEaseInOut = 19,
    QuarticEaseInOut = 20,
    ElasticEaseIn = 21,
    ElasticEaseOut = 22,
    CircEaseOut = 23,
    CircEaseInOut = 24,
    BackEaseInOut = 25,
    CustomQuadToLinearBlendEaseOut = 26,
}
