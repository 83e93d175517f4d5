using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>A board position carried in a script value: x in the number slot, both in its numbers' object.</summary>
public static class Script_M2Pos
{
    public static void Encode(ref Val v, M2Pos pos, IType? type) => v = Val.NewWide(type, pos.x, pos.y);

    public static void Decode(in Val v, out M2Pos pos) =>
        pos = new M2Pos(ScriptNumbers.ToInt32(v.num), ScriptNumbers.ToInt32(v.wide.Y));

    public static void DecodeM2Pos(in Val v, out M2Pos pos) => Decode(in v, out pos);

    public static Val ToVal(M2Pos pos, IType? type)
    {
        var v = new Val();
        Encode(ref v, pos, type);
        return v;
    }
}
