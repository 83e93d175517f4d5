using Orvane.Records;

namespace Orvane.DevServer;

/// <summary>Reads request envelopes and writes answers: <c>[code, record]</c>, or <c>[negative code, text]</c> for a refusal.</summary>
public static class RpcEnvelope
{
    /// <summary>The RPC code at the head of a request, or null when the body is no envelope.</summary>
    public static int? ReadCode(byte[] body)
    {
        try
        {
            var reader = new MsgPackDataReader(body, MsgPackFormat.AssocKeys);
            var code = 0;
            reader.Advance(default);
            reader.PushArray();
            reader.Advance(default);
            reader.GetI32(ref code);
            return code;
        }
        catch (MetaException)
        {
            return null;
        }
    }

    /// <summary>Reads the request record of an envelope into the RPC's request.</summary>
    public static void ReadRequest(byte[] body, IRpc rpc)
    {
        var reader = new MsgPackDataReader(body, MsgPackFormat.AssocKeys);
        var code = 0;
        reader.Advance(default);
        reader.PushArray();
        reader.Advance(default);
        reader.GetI32(ref code);
        MetaIO.ReadInto(rpc.GetRequest(), Orvane.Schema.AutogenBundle.createById, reader, MetaSyncOpts.NONE);
    }

    public static byte[] Answer(IRpc rpc)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 1024);
        writer.PushArray(2);
        writer.SetI32(rpc.GetCode());
        MetaIO.Write(rpc.GetResponse(), writer, MetaSyncOpts.NONE);
        writer.PopArray();
        return writer.ToArray();
    }

    public static byte[] Refusal(int code, string text)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 64);
        writer.PushArray(2);
        writer.SetI32(code);
        writer.SetString(text);
        writer.PopArray();
        return writer.ToArray();
    }
}
