namespace Orvane.Script;

/// <summary>A growable array used as a stack, exposing its slots by reference.</summary>
public sealed class StackArray<T>
{
    public T[] Values;
    public int Count;

    public StackArray(int init_size) => Values = new T[init_size];

    public ref T Push()
    {
        if (Count == Values.Length)
            Array.Resize(ref Values, Math.Max(1, Values.Length * 2));
        return ref Values[Count++];
    }

    public void Push(T value) => Push() = value;

    public ref T Pop() => ref Values[--Count];
}
