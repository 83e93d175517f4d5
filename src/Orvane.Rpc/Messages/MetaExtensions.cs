/*
 * Writes a request as an array of its RPC code and body, and reads an answer whose leading code
 * decides what follows. Encoding and decoding report failure through their bool result and as an
 * error set on the RPC, so exceptions from reading a body do not reach the caller. DecodeHeader
 * and DecodeStruct serve data that belongs to no RPC: they return an error code or null instead.
 * DecodeHeader must run first on a frame, since it loads the reader and opens the array.
 */
using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>Where RPC objects meet bytes: request and response envelopes, server events, and the failure test.</summary>
public static class MetaExtensions
{
    public static bool IsFailed(this IRpc rpc) => IsFailed(rpc.GetError());

    /// <summary>
    /// A null error counts as not failed, so an RPC that has not been answered yet also gives
    /// false; this alone does not prove success.
    /// </summary>
    public static bool IsFailed(this IRpcError? err) => err is not null && !err.IsOk();

    public static string Name(this IRpc rpc) => rpc.GetType().Name;

    public static bool EncodeRequest(IRpc p, IDataWriter writer, MetaSyncOpts opts, ILogWriter? logger = null)
    {
        try
        {
            writer.PushArray(2);
            writer.SetI32(p.GetCode());
            MetaIO.Write(p.GetRequest(), writer, opts);
            writer.PopArray();
            return true;
        }
        catch (Exception error)
        {
            // The writer may already hold part of the envelope at this point, so its content must
            // not be sent after a false result.
            var text = p.Name() + " failed to encode:" + error;
            (logger ?? Log.LogWriter).Warn(text);
            p.SetError(new RpcMetaError(CodeOf(error), text));
            return false;
        }
    }

    public static bool DecodeResponse(
        IRpc p,
        IDataReader reader,
        MetaFactory? factory,
        MetaSyncOpts opts,
        ILogWriter? logger = null
    )
    {
        logger ??= Log.LogWriter;
        if (!TryReadCode(p, reader, out var code))
            return false;
        // For an RPC with code 7, an answer starting with 7 carries the response body, -3 carries
        // a refusal text, and 8 is a type mismatch whose body is left unread.
        if (code < 0)
            return StoreServerError(p, reader, code, logger);
        if (code != p.GetCode())
        {
            var text = p.Name() + " got RPC code: " + code + ", expected: " + p.GetCode();
            logger.Warn(text);
            p.SetError(new RpcMetaError(MetaError.TYPE_MISMATCH, text));
            return false;
        }
        try
        {
            // Fills the response object the RPC already owns. If reading fails midway, some fields
            // may be set, so the response counts only after a true result.
            MetaIO.ReadInto(p.GetResponse(), factory, reader, opts);
        }
        catch (Exception error)
        {
            var text = p.Name() + " failed to parse body:" + error;
            logger.Warn(text);
            p.SetError(new RpcMetaError(CodeOf(error), text));
            return false;
        }
        // Replaces an error left on the RPC earlier, so IsFailed gives false from here on.
        p.SetError(Defaults.Ok);
        return true;
    }

    public static bool Decode(
        IRpc p,
        IDataReader reader,
        MetaFactory? factory,
        MetaSyncOpts opts,
        ILogWriter? logger = null
    ) => DecodeResponse(p, reader, factory, opts, logger);

    /// <summary>Loads a WebSocket frame and reads its packet type, leaving the reader inside the frame's array.</summary>
    public static MetaError DecodeHeader(MsgPackDataReader reader, ArraySegment<byte> data, out byte type)
    {
        type = 0;
        reader.Refill(data.AsMemory());
        try
        {
            reader.Advance(default);
            reader.PushArray();
            reader.Advance(default);
            reader.GetU8(ref type);
            return MetaError.NONE;
        }
        catch (MetaException error)
        {
            return error.err;
        }
    }

    public static IMetaStruct? DecodeStruct(
        IDataReader reader,
        ILogWriter? logger,
        MetaFactory factory,
        MetaSyncOpts opts,
        string logger_prefix
    )
    {
        // The class id comes before the body and tells the factory which record to create; an id
        // it does not know ends in null, with the body unread.
        uint classId = 0;
        try
        {
            reader.Advance(default);
            reader.GetU32(ref classId);
        }
        catch (MetaException error)
        {
            logger?.Warn(string.Format("{0}Failed to parse class id: {1}", logger_prefix, error.err));
            return null;
        }
        var record = factory(classId);
        if (record is null)
        {
            logger?.Warn(string.Format("{0}Could not create object by class id: {1}", logger_prefix, classId));
            return null;
        }
        try
        {
            return MetaIO.ReadInto(record, factory, reader, opts);
        }
        catch (Exception error)
        {
            logger?.Warn(
                string.Format("{0}{1} failed to parse body: {2}", logger_prefix, record.GetType().Name, error.Message)
            );
            return null;
        }
    }

    /// <summary>
    /// GetBuffer returns the whole backing array, which may be longer than the content, hence the
    /// explicit length. Bytes 1 and 171 print as 01-AB.
    /// </summary>
    public static void DebugPrintStream(MemoryStream stream, ILogWriter? logger) =>
        logger?.Debug(BitConverter.ToString(stream.GetBuffer(), 0, (int)stream.Length));

    private static bool TryReadCode(IRpc p, IDataReader reader, out int code)
    {
        code = 0;
        try
        {
            reader.Advance(default);
            reader.PushArray();
            reader.Advance(default);
            reader.GetI32(ref code);
            return true;
        }
        catch (MetaException error)
        {
            var text = p.Name() + " failed to parse code:" + error;
            Log.Warn(text);
            p.SetError(new RpcMetaError(error.err, text));
            return false;
        }
    }

    /// <summary>
    /// Returns false in every case, so DecodeResponse can pass the result straight on. The negative
    /// code is kept in RpcServerError, from which the hub raises its event.
    /// </summary>
    private static bool StoreServerError(IRpc p, IDataReader reader, int code, ILogWriter logger)
    {
        var serverText = "";
        try
        {
            reader.Advance(default);
            reader.GetString(ref serverText);
        }
        catch (MetaException error)
        {
            // A refusal without its text is still the server's refusal; the reason is only lost.
            serverText = "(unreadable: " + error.err + ")";
        }
        var text = p.Name() + " server error: " + serverText;
        logger.Warn(text);
        p.SetError(new RpcServerError(code, text));
        return false;
    }

    /// <summary>
    /// Keeps the precise code of a MetaException; other exceptions, such as one thrown by a
    /// factory, become GENERIC.
    /// </summary>
    private static MetaError CodeOf(Exception error) => error is MetaException meta ? meta.err : MetaError.GENERIC;
}
