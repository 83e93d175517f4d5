using System.Globalization;

namespace Orvane.UIKit.Bindings;

/// <summary>The bindings' standard conversion: a value of the wanted kind as it is, else the base library's change of type, else the default.</summary>
public static class ValueConversion
{
    public static T To<T>(object? value)
    {
        if (value is T same)
            return same;
        try
        {
            if (value is null)
                return default!;
            return (T)Convert.ChangeType(value, typeof(T), CultureInfo.CurrentCulture);
        }
        catch (Exception)
        {
            return default!;
        }
    }
}
