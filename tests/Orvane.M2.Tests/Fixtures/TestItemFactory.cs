/*
 * Wraps a prototype, or nothing, in a new M2Item and attaches no components.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>Plain items without components.</summary>
public sealed class TestItemFactory : IM2ItemFactory
{
    public IM2Item CreateEmpty() => new M2Item();

    public IM2Item Create(ProtoM2Item proto) => new M2Item(proto);
}
