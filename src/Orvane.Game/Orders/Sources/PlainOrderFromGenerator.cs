/*
 * Offers the first blank of the shared pool and holds its list node until Accept removes it or
 * Deny reinserts it further back.
 */
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Offers the blanks of the pool one by one; a refused blank goes back a little further each time.</summary>
public sealed class PlainOrderFromGenerator(IOrdersBlanks blanks) : OrdersSource
{
    public const int INITIAL_RETURN_OFFSET = 2;

    private LinkedListNode<OrderBlank>? _candidate;
    private int _returnOffset = INITIAL_RETURN_OFFSET;

    public override EnumOrderSource Source => EnumOrderSource.PlainOrderFromGenerator;

    public override void Prepare() => _returnOffset = INITIAL_RETURN_OFFSET;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        _candidate = blanks.Items.First;
        return (_candidate?.Value, Source);
    }

    public override void Accept()
    {
        // A node no longer in a list was removed elsewhere in the meantime and is left alone.
        if (_candidate?.List is not null)
            blanks.Items.Remove(_candidate);
        _candidate = null;
    }

    public override void Deny()
    {
        if (_candidate?.List is { } list)
        {
            list.Remove(_candidate);
            // With A, B, C, D and an offset of 2, refusing A gives B, C, A, D. The offset is then
            // 3, so refusing B finds too few blanks left and puts it last: C, A, D, B.
            var after = list.First;
            for (var i = 1; i < _returnOffset && after is not null; i++)
                after = after.Next;
            if (after is null || list.Count <= _returnOffset)
                list.AddLast(_candidate);
            else
                list.AddAfter(after, _candidate);
            _returnOffset++;
        }
        _candidate = null;
    }
}
