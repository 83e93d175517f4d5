namespace Orvane.Records;

/// <summary>The game's configuration store over records based on <typeparamref name="TBase"/>; disposing it clears it.</summary>
public class DisposableConfigs<TBase>(MetaFactory factory, Func<uint, Type?> class_id2type)
    : Configs<TBase>(factory, class_id2type),
        IDisposable
    where TBase : class, IConfBase
{
    public void Dispose() => Clear();
}
