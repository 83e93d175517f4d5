using Orvane.Core;

namespace Orvane.Records;

/// <summary>Binds configuration records as services by their id.</summary>
public static class FactoryCreatorsExtension
{
    public static void BindCreator<T>(this IFactory factory, string strId)
        where T : class => factory.BindCreator<T>(new ConfCreator<T>(strId));
}
