using System.Numerics;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>A 3-D vector carried inline in a script value: x, y and z in the three number slots.</summary>
public static class Script_M2UEVector3
{
    public static void Encode(ref Val v, Vector3 vector, IType? type)
    {
        v.type = type;
        v.num = vector.X;
        v._num2 = vector.Y;
        v._num3 = vector.Z;
    }

    public static void Decode(in Val v, out Vector3 vector) =>
        vector = new Vector3((float)v.num, (float)v._num2, (float)v._num3);

    public static Val ToVal(Vector3 vector, IType? type)
    {
        var v = new Val();
        Encode(ref v, vector, type);
        return v;
    }
}
