/*
 * Represents a by-reference argument type as a wrapper around one type reference. The name is
 * cached text, "ref " plus the wrapped type, so code that assigns subj directly must call Update
 * afterwards.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The type of an argument passed by reference.</summary>
public class RefType : IEphemeralType, IEquatable<RefType>
{
    public const uint CLASS_ID = 17;

    public ProxyType subj;
    public string name = "";

    public RefType() { }

    public RefType(ProxyType subj)
    {
        this.subj = subj;
        Update();
    }

    public void Update() => name = "ref " + subj;

    public string GetName() => name;

    public override string ToString() => name;

    public uint ClassId() => CLASS_ID;

    public void Sync(SyncContext ctx)
    {
        Marshall.SyncTypeRef(ctx, ref subj);
        if (ctx.is_read)
            Update();
    }

    public bool Equals(RefType? o) => ReferenceEquals(this, o) || (o != null && subj.Equals(o.subj));

    public override bool Equals(object? obj) => obj is RefType r && Equals(r);

    /// <summary>
    /// Hashes the cached name although Equals compares subj, so call Update before using an
    /// instance as a key.
    /// </summary>
    public override int GetHashCode() => name.GetHashCode();
}
