namespace Orvane.Game.Publisher.Android;

/// <summary>
/// The game's door to the Java side of an Android host: classes by name, their static members, new objects and
/// proxies that implement Java interfaces. Only an Android host provides one; everywhere else
/// <see cref="AndroidBridge.Current"/> is null and the game's Android code is never chosen.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The activity the game runs in.</summary>
    IJavaObject CurrentActivity { get; }

    IJavaObject New(string className, params object?[] args);

    T CallStatic<T>(string className, string method, params object?[] args);

    void CallStatic(string className, string method, params object?[] args);

    IJavaObject GetStaticObject(string className, string field);

    /// <summary>A Java object implementing <paramref name="interfaceName"/>; each call is handed to <paramref name="invoke"/>
    /// with the method's name and arguments, on the Java thread that made it.</summary>
    IJavaObject Proxy(string interfaceName, Func<string, IReadOnlyList<object?>, object?> invoke);
}

/// <summary>A reference to one Java object; disposing it releases the reference, not the object.</summary>
public interface IJavaObject : IDisposable
{
    T Call<T>(string method, params object?[] args);

    void Call(string method, params object?[] args);
}

/// <summary>Where an Android host puts its bridge at start.</summary>
public static class AndroidBridge
{
    public static IAndroidBridge? Current { get; set; }
}
