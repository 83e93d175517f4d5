using System.Numerics;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>A 3-D vector carried in a script value: x in the number slot, all three in its numbers' object.</summary>
public static class Script_M2UEVector3
{
    public static void Encode(ref Val v, Vector3 vector, IType? type) =>
        v = Val.NewWide(type, vector.X, vector.Y, vector.Z);

    public static void Decode(in Val v, out Vector3 vector)
    {
        var n = v.wide;
        vector = new Vector3((float)v.num, (float)n.Y, (float)n.Z);
    }

    public static Val ToVal(Vector3 vector, IType? type)
    {
        var v = new Val();
        Encode(ref v, vector, type);
        return v;
    }
}
