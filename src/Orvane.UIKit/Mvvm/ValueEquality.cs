namespace Orvane.UIKit.Mvvm;

/// <summary>The change rule's equality: numbers by value, NaN equal to NaN, text ordinally, other references by identity.</summary>
internal static class ValueEquality<T>
{
    public static readonly Func<T, T, bool> Equal = Build();

    private static Func<T, T, bool> Build()
    {
        var type = typeof(T);
        if (type == typeof(float))
            return (Func<T, T, bool>)
                (object)(Func<float, float, bool>)((a, b) => a == b || (float.IsNaN(a) && float.IsNaN(b)));
        if (type == typeof(double))
            return (Func<T, T, bool>)
                (object)(Func<double, double, bool>)((a, b) => a == b || (double.IsNaN(a) && double.IsNaN(b)));
        if (type == typeof((float, float)))
            return (Func<T, T, bool>)
                (object)
                    (Func<(float, float), (float, float), bool>)(
                        (a, b) =>
                            ValueEquality<float>.Equal(a.Item1, b.Item1) && ValueEquality<float>.Equal(a.Item2, b.Item2)
                    );
        if (type == typeof(string))
            return (Func<T, T, bool>)
                (object)(Func<string?, string?, bool>)((a, b) => string.Equals(a, b, StringComparison.Ordinal));
        if (type.IsValueType)
            return EqualityComparer<T>.Default.Equals;
        return (a, b) => ReferenceEquals(a, b);
    }
}
