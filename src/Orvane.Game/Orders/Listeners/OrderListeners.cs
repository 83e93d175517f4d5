namespace Orvane.Game.Orders;

/// <summary>The base of every order listener interface.</summary>
public interface IOrderDelegate;

/// <summary>Hears that a restored order entered the pool at load.</summary>
public interface IOrderLoadedDelegate : IOrderDelegate
{
    void OnOrderLoaded(Order order);
}

/// <summary>Hears that a new order started.</summary>
public interface IOrderStartedDelegate : IOrderDelegate
{
    void OnOrderStarted(Order order);
}

/// <summary>Hears that an order ended undelivered and was archived.</summary>
public interface IOrderFinishedDelegate : IOrderDelegate
{
    void OnOrderFinished(Order order);
}

/// <summary>Hears that a confirmed order was closed and archived.</summary>
public interface IOrderCompletedDelegate : IOrderDelegate
{
    void OnOrderCompleted(Order order);
}

/// <summary>Hears the PAZ level the generator works at.</summary>
public interface IChangedPAZLevelDelegate : IOrderDelegate
{
    void OnChangedPAZLevel(uint level);
}
