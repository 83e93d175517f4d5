using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>A source of candidate blanks for free order slots, told whether its offer was taken.</summary>
public interface IOrdersSource : IDisposable
{
    EnumOrderSource Source { get; }

    int CandidatesIgnoringSlotLimits();

    void Prepare();

    (OrderBlank? blank, EnumOrderSource source) GetCandidate();

    void Accept();

    void Deny();
}

/// <summary>The base of every candidate source and the composite that asks its children in order of precedence.</summary>
public class OrdersSource : IOrdersSource
{
    private readonly List<IOrdersSource> _list = [];

    public OrdersSource() => Logger = new MergeTaggedLogger(GetType().Name + "_OrdersSource", true);

    protected MergeTaggedLogger Logger { get; }

    // A list, not an interface, so that walking it every frame does not box an enumerator.
    protected List<IOrdersSource> Children => _list;

    public virtual EnumOrderSource Source => EnumOrderSource.None;

    public void Add(IOrdersSource item) => _list.Add(item);

    public virtual void Dispose() { }

    public virtual void Prepare() { }

    public virtual void Accept() { }

    public virtual void Deny() { }

    public virtual bool CanAccept(OrderBlank? candidate) => candidate is not null;

    public virtual (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        foreach (var child in _list)
        {
            var (blank, source) = child.GetCandidate();
            if (CanAccept(blank))
            {
                child.Accept();
                return (blank, source);
            }
            child.Deny();
        }
        return (null, EnumOrderSource.None);
    }

    // Asked every frame while the order strip waits for room, so it loops rather than boxing an enumerator.
    public virtual int CandidatesIgnoringSlotLimits()
    {
        var sum = 0;
        foreach (var child in _list)
            sum += child.CandidatesIgnoringSlotLimits();
        return sum;
    }
}
