/*
 * Extends the common collection interfaces with lookups, duplicate-free adds, random picks,
 * shuffles and text output. The random helpers draw from two sources: RandomValue and Shuffle make
 * a System.Random, seeded or not, while EngineRandomValue draws from the running world's
 * generator. The Trace overloads build their text through the builders that TempStringBuffer
 * reuses, and return finished strings.
 */
using System.Collections;

namespace Orvane.Core;

/// <summary>Small operations on lists, dictionaries, arrays and strings, with the exact rules of random picks and log texts.</summary>
public static class CollectionsExtensions
{
    public static void AddListItem<TKey, TValue>(this IDictionary<TKey, List<TValue>> dict, TKey key, TValue value)
    {
        // The first value for a key creates its list and stores it, so callers need not prepare
        // keys.
        if (!dict.TryGetValue(key, out var list))
            dict[key] = list = [];
        list.Add(value);
    }

    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element))
            return false;
        list.Add(element);
        return true;
    }

    /// <summary>
    /// Adds element by element through the overload above, so repeats within the source collapse
    /// too: [1] with source [2, 2] becomes [1, 2].
    /// </summary>
    public static void AddUnique<T>(this IList<T> destination, IList<T> source)
    {
        for (var i = 0; i < source.Count; i++)
            destination.AddUnique(source[i]);
    }

    public static T[] ConcatArrays<T>(params T[][] arrays)
    {
        // The total length is summed first so that the result is allocated once; {1, 2} and {3}
        // give length 3, copied at offsets 0 and 2.
        var result = new T[arrays.Sum(a => a.Length)];
        var at = 0;
        foreach (var array in arrays)
        {
            array.CopyTo(result, at);
            at += array.Length;
        }
        return result;
    }

    public static bool ContainsAnyOf(this string str, IReadOnlyList<string> values)
    {
        foreach (var value in values)
        {
            if (str.Contains(value, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Null and empty lists both throw the same exception here and in Last.
    /// </summary>
    public static T First<T>(this IList<T>? list) =>
        list is { Count: > 0 } ? list[0] : throw new ArgumentOutOfRangeException();

    public static T Last<T>(this IList<T>? list) =>
        list is { Count: > 0 } ? list[list.Count - 1] : throw new ArgumentOutOfRangeException();

    public static bool IsNullOrEmpty<T>(this IList<T>? list) => list is null || list.Count == 0;

    /// <summary>
    /// The default stands in only for a missing key; a null stored under the key is returned as
    /// null.
    /// </summary>
    public static TValue GetOr<TKey, TValue>(
        this IReadOnlyDictionary<TKey, TValue> dict,
        TKey key,
        TValue defaultValue
    ) => dict.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// Taking the list as its own type parameter lets a struct list such as HList be searched
    /// without boxing it.
    /// </summary>
    public static int IndexOf<TList, T>(this TList list, T value)
        where TList : IReadOnlyList<T>
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], value))
                return i;
        }
        return -1;
    }

    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var element in sequence)
            action(element);
    }

    public static byte ToByte(this bool value) => value ? (byte)1 : (byte)0;

    public static string Reverse(this string str)
    {
        var chars = str.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>A seed of 0 draws unseeded, so every call with the default picks afresh.</summary>
    public static T RandomValue<T>(this IList<T> list, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
            throw new ArgumentOutOfRangeException();
        // The same nonzero seed on a list of the same length gives the same index each time.
        var random = seed != 0 ? new Random(seed) : new Random();
        return list[random.Next(0, list.Count)];
    }

    /// <summary>
    /// An empty list returns default without touching the generator; otherwise a running world is
    /// required, because EngineRandom throws without one.
    /// </summary>
    public static T? EngineRandomValue<T>(this IList<T> list) =>
        list.Count == 0 ? default : list[EngineRandom.Generator.Range(0, list.Count)];

    /// <summary>A negative seed shuffles unseeded; 0 is a real seed here.</summary>
    public static void Shuffle(this IList list, int seed = -1) =>
        list.Shuffle(seed >= 0 ? new Random(seed) : new Random());

    // Every element leaves its place: the result is one single cycle.
    public static void Shuffle(this IList list, Random rand)
    {
        var n = list.Count;
        while (n > 1)
        {
            // Lowering n before the draw keeps k below n, so no element is swapped with itself.
            // For [a, b, c] only [b, c, a] and [c, a, b] can come out, and two elements always
            // trade places. Drawing first would give the uniform shuffle of ListExtensions
            // instead.
            n--;
            var k = rand.Next(0, n);
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    /// <summary>
    /// The cast picks the non-generic overload; without it this method would call itself for ever.
    /// </summary>
    public static string Trace<T>(this IEnumerable<T> sequence, string separator = ", ") =>
        Trace((IEnumerable)sequence, separator);

    public static string Trace(IEnumerable sequence, string separator = ", ")
    {
        var sb = TempStringBuffer.Get();
        var first = true;
        foreach (var element in sequence)
        {
            if (!first)
                sb.Append(separator);
            first = false;
            sb.Append(element is null ? "<null>" : element.ToString());
        }
        // The flag is still true only if nothing was walked, which tells an empty sequence from
        // one whose elements print as empty text.
        return first ? "<empty>" : sb.ToString();
    }

    public static string Trace<TKey, TValue>(
        this IDictionary<TKey, TValue> dict,
        string kvSeparator = ": ",
        string pairSeparator = "; "
    )
    {
        var text = "";
        foreach (var (key, value) in dict)
        {
            // List values are spelled out element by element: a = [1, 2] and b = null give "a: 1,
            // 2; b: <null>". An empty dictionary gives an empty string, not "<empty>".
            var valueText = value is IList list ? Trace(list, ", ") : value?.ToString() ?? "<null>";
            var pair = string.Format("{0}{1}{2}", key, kvSeparator, valueText);
            text = text.Length == 0 ? pair : TempStringBuffer.Concat(text, pairSeparator, pair);
        }
        return text;
    }
}
