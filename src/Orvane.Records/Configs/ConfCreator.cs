using Orvane.Core;

namespace Orvane.Records;

/// <summary>Makes a service that is one configuration record: the record of type <typeparamref name="T"/> with a fixed id.</summary>
public sealed class ConfCreator<T>(string strId) : ICreator
    where T : class
{
    private readonly string _strId = strId;

    /// <summary>The record from the container's configurations; a missing one raises "Invalid config: " and the id.</summary>
    public object? Make(IFactory factory) => factory.Get<IConfigs>().Get<T>(_strId);
}
