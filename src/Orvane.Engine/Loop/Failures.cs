namespace Orvane.Engine;

/// <summary>Where failures nobody awaits are reported, at once; cancellation is never reported.</summary>
public static class Failures
{
    /// <summary>Raised for each unobserved failure; without a handler the failure goes to the console's exception level.</summary>
    public static event Action<Exception>? Unobserved;

    public static void Report(Exception exception)
    {
        if (IsCancellation(exception))
            return;
        if (Unobserved is { } handler)
            handler(exception);
        else
            EngineLog.Exception(exception);
    }

    public static bool IsCancellation(Exception exception) =>
        exception is OperationCanceledException
        || exception is AggregateException { InnerExceptions.Count: > 0 } agg
            && agg.InnerExceptions.All(IsCancellation);

    internal static void Reset() => Unobserved = null;
}
