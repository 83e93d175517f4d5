namespace Orvane.UIKit.Views.Visibility;

/// <summary>How a bound number is compared with a view's target.</summary>
public enum NumberCondition
{
    Equal = 0,
    LessOrEqual = 1,
    LessThen = 2,
    MoreOrEqual = 3,
    MoreThen = 4,
}

/// <summary>How a bound count is compared with a view's number.</summary>
public enum CountEquality
{
    More = 0,
    Equal = 1,
    Less = 2,
    NoEqual = 3,
}

/// <summary>The comparisons of the condition and count views.</summary>
public static class Comparisons
{
    public static bool Holds<T>(NumberCondition condition, T value, T target)
        where T : IComparable<T> =>
        condition switch
        {
            NumberCondition.Equal => value.CompareTo(target) == 0,
            NumberCondition.LessOrEqual => value.CompareTo(target) <= 0,
            NumberCondition.LessThen => value.CompareTo(target) < 0,
            NumberCondition.MoreOrEqual => value.CompareTo(target) >= 0,
            NumberCondition.MoreThen => value.CompareTo(target) > 0,
            _ => throw new ArgumentOutOfRangeException(nameof(condition), condition, null),
        };

    /// <summary>More, Equal, NoEqual as named; Less and anything else: below.</summary>
    public static bool Holds(CountEquality equality, int value, int number) =>
        equality switch
        {
            CountEquality.More => value > number,
            CountEquality.Equal => value == number,
            CountEquality.NoEqual => value != number,
            _ => value < number,
        };
}
