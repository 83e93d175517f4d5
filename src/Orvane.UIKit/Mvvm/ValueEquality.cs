using System.Runtime.CompilerServices;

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
        // An enum by its number: the runtime's comparer of an enum is made by reflection when first asked for, and its
        // code compiled then, for each enum a view binds.
        if (type.IsEnum)
            return Unsafe.SizeOf<T>() switch
            {
                1 => (a, b) => Unsafe.As<T, byte>(ref a) == Unsafe.As<T, byte>(ref b),
                2 => (a, b) => Unsafe.As<T, ushort>(ref a) == Unsafe.As<T, ushort>(ref b),
                4 => (a, b) => Unsafe.As<T, uint>(ref a) == Unsafe.As<T, uint>(ref b),
                _ => (a, b) => Unsafe.As<T, ulong>(ref a) == Unsafe.As<T, ulong>(ref b),
            };
        if (type.IsValueType)
            return EqualityComparer<T>.Default.Equals;
        return (a, b) => ReferenceEquals(a, b);
    }
}
