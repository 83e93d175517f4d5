using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>Marks an economics event whose fields are only those its interfaces keep: the generator declares them.</summary>
/// <remarks>
/// The fields follow the interfaces in the order the class lists them, `economics_context` first, set to the context
/// given here; without one the caller names it. An event with fields of its own declares all its fields itself and
/// goes without this attribute, since their order is the order they are reported in.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EconomicsEventAttribute : Attribute
{
    public EconomicsEventAttribute() { }

    public EconomicsEventAttribute(EnumContext context) => Context = context;

    /// <summary>The context a new event reports, until its caller names another.</summary>
    public EnumContext Context { get; }
}
