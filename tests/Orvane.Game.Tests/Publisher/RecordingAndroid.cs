/*
 * Plays the Java side for tests that run without Android. Calls on classes and calls on objects
 * both end in Answer, which records the text first and then looks for an answer, by the full key
 * and after that by the method name alone. Without one it returns a new Obj whose kind is built
 * from the call, so a chain of calls can be followed in the recorded text. Callbacks given to
 * Proxy are only stored, and the test invokes them itself.
 */
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Tests.Publisher;

/// <summary>
/// A Java side that records every call as "Class.method(args)" or "#id.method(args)" and answers from a table, so the
/// game's Android code can be checked for the calls it makes and their order.
/// </summary>
public sealed class RecordingAndroid : IAndroidBridge
{
    private int _nextId;

    public readonly List<string> Calls = [];

    /// <summary>Answers by "Class.method" or by method name; a missing answer is a new object.</summary>
    public readonly Dictionary<string, Func<object?[], object?>> Answers = new();

    /// <summary>
    /// Callbacks by interface name; a second proxy for the same interface replaces the first.
    /// </summary>
    public readonly Dictionary<string, Func<string, IReadOnlyList<object?>, object?>> Proxies = new();

    public IJavaObject CurrentActivity => Object("activity");

    public IJavaObject New(string className, params object?[] args)
    {
        Record(className + ".new", args);
        return Object(className);
    }

    /// <summary>
    /// The cast unboxes exactly: a call for a long needs an answer such as 42L, and a call for a
    /// value type fails if it has no answer, since an Obj comes back.
    /// </summary>
    public T CallStatic<T>(string className, string method, params object?[] args) =>
        (T)Answer(className + "." + method, method, args, className)!;

    public void CallStatic(string className, string method, params object?[] args) =>
        Answer(className + "." + method, method, args, className);

    public IJavaObject GetStaticObject(string className, string field)
    {
        Record(className + "." + field, []);
        return Object(className + "." + field);
    }

    public IJavaObject Proxy(string interfaceName, Func<string, IReadOnlyList<object?>, object?> invoke)
    {
        Record("proxy " + interfaceName, []);
        Proxies[interfaceName] = invoke;
        return Object("proxy " + interfaceName);
    }

    public Obj Object(string kind) => new(this, kind, ++_nextId);

    private object? Answer(string key, string method, object?[] args, string kind)
    {
        Record(key, args);
        if (Answers.TryGetValue(key, out var byKey) || Answers.TryGetValue(method, out byKey))
            return byKey(args);
        return Object(kind);
    }

    /// <summary>
    /// Objects are written by kind without their id, so the text doesn't depend on how many were
    /// made before.
    /// </summary>
    private void Record(string call, object?[] args) =>
        Calls.Add(
            call + "(" + string.Join(", ", args.Select(a => a is Obj o ? o.Kind : a?.ToString() ?? "null")) + ")"
        );

    public sealed class Obj(RecordingAndroid owner, string kind, int id) : IJavaObject
    {
        public string Kind { get; } = kind;

        public T Call<T>(string method, params object?[] args) =>
            (T)owner.Answer("#" + Kind + "." + method, method, args, Kind + "." + method)!;

        public void Call(string method, params object?[] args) =>
            owner.Answer("#" + Kind + "." + method, method, args, Kind + "." + method);

        public void Dispose() { }

        public override string ToString() => Kind + "#" + id;
    }
}
