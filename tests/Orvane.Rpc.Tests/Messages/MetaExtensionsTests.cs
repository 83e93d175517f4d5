/*
 * Checks how MetaExtensions turns an RPC into a MessagePack envelope and an envelope back into a
 * response or an error. An envelope is an array of two: an integer code, then a body. A matching
 * RPC code is followed by the response record, a negative code by the server's text. The tests
 * write envelopes by hand with MsgPackDataWriter, decode them into a fresh RPC, and look at both
 * the returned flag and the error stored on the call. Error texts and the rules for what counts as
 * a failure are covered too.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Rpc.Tests.Messages;

public class MetaExtensionsTests
{
    /// <summary>
    /// Writer and reader are given the same format, so the bytes are read by the rules they were
    /// written with.
    /// </summary>
    private static MsgPackDataReader ReaderOf(Action<MsgPackDataWriter> write)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        write(writer);
        return new MsgPackDataReader(writer.ToArray(), MsgPackFormat.AssocKeys);
    }

    [Fact]
    public void A_request_envelope_holds_the_code_and_the_record()
    {
        var login = new LOGIN();
        login.req.ext_id = "abc";
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        Assert.True(MetaExtensions.EncodeRequest(login, writer, MetaSyncOpts.NONE));

        var reader = new MsgPackDataReader(writer.ToArray(), MsgPackFormat.AssocKeys);
        var code = 0;
        // The reading order mirrors the envelope: step onto the array, enter it, step onto the
        // code, then hand the rest to MetaIO for the record. Skipping a step would leave the
        // reader on the wrong value.
        reader.Advance(default);
        reader.PushArray();
        reader.Advance(default);
        reader.GetI32(ref code);
        var back = new LOGIN.Request();
        MetaIO.ReadInto(back, AutogenBundle.createById, reader, MetaSyncOpts.NONE);
        Assert.Equal((3, "abc"), (code, back.ext_id));
    }

    [Fact]
    public void A_good_answer_fills_the_response_and_stores_ok()
    {
        var answer = new LOGIN.Response { status = EnumLoginStatus.Banned, banned_until_stamp = 77 };
        var reader = ReaderOf(w =>
        {
            w.PushArray(2);
            // 3 is the code that a LOGIN request carries in the test above; the answer has to
            // repeat it to be accepted.
            w.SetI32(3);
            MetaIO.Write(answer, w, MetaSyncOpts.NONE);
            w.PopArray();
        });
        var login = new LOGIN();
        Assert.True(MetaExtensions.DecodeResponse(login, reader, AutogenBundle.createById, MetaSyncOpts.NONE));
        // Success is stored as the shared Defaults.Ok instance, not as null, hence the check by
        // reference.
        Assert.Same(Defaults.Ok, login.GetError());
        Assert.Equal((EnumLoginStatus.Banned, 77L), (login.rsp.status, login.rsp.banned_until_stamp));
    }

    [Fact]
    public void A_negative_code_is_a_server_error_with_the_servers_text()
    {
        var reader = ReaderOf(w =>
        {
            w.PushArray(2);
            // A code below zero changes the meaning of the body: it is read as text, and the error
            // keeps the code and puts the RPC's name in front of the text.
            w.SetI32(-2);
            w.SetString("another device");
            w.PopArray();
        });
        var login = new LOGIN();
        Assert.False(MetaExtensions.DecodeResponse(login, reader, AutogenBundle.createById, MetaSyncOpts.NONE));
        var error = Assert.IsType<RpcServerError>(login.GetError());
        Assert.Equal((-2, "LOGIN server error: another device"), (error.Error, error.Text));
        Assert.True(login.IsFailed());
    }

    [Fact]
    public void An_answer_to_another_rpc_is_a_type_mismatch()
    {
        var reader = ReaderOf(w =>
        {
            w.PushArray(2);
            // The body is the right record for REGISTER_PLAYER, yet the answer is refused, because
            // its code is 0 where 2 is expected. The code alone settles the mismatch.
            w.SetI32(0);
            MetaIO.Write(new REGISTER_PLAYER.Response(), w, MetaSyncOpts.NONE);
            w.PopArray();
        });
        var register = new REGISTER_PLAYER();
        Assert.False(MetaExtensions.DecodeResponse(register, reader, AutogenBundle.createById, MetaSyncOpts.NONE));
        var error = Assert.IsType<RpcMetaError>(register.GetError());
        Assert.Equal(
            (MetaError.TYPE_MISMATCH, "REGISTER_PLAYER got RPC code: 0, expected: 2"),
            (error.Error, error.Text)
        );
    }

    /// <summary>
    /// The inputs run from no bytes at all to text where an envelope should be. Each has to give
    /// false and an RpcMetaError, so a caller can treat a broken answer like any other failed call.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C })] // "<html" from a proxy
    [InlineData(new byte[] { 0x92, 0x03, 0xC1 })]
    public void Garbage_becomes_a_failed_rpc_never_an_exception(byte[] bytes)
    {
        var login = new LOGIN();
        var reader = new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys);
        Assert.False(MetaExtensions.DecodeResponse(login, reader, AutogenBundle.createById, MetaSyncOpts.NONE));
        Assert.IsType<RpcMetaError>(login.GetError());
    }

    /// <summary>
    /// With None the text "x" is dropped and the result is empty; other codes print their name with
    /// the text in brackets.
    /// </summary>
    [Theory]
    [InlineData(ClientErrors.None, "")]
    [InlineData(ClientErrors.Timeout, "client error: Timeout (slow)")]
    public void Client_error_texts(ClientErrors code, string expected) =>
        Assert.Equal(expected, new RpcClientError(code, code == ClientErrors.None ? "x" : "slow").ToString());

    [Fact]
    public void Error_tests()
    {
        // The cast picks the overload for errors rather than the one for RPCs. No error at all
        // counts as not failed, and so does HTTP status 200, while 502 is a failure.
        Assert.False(MetaExtensions.IsFailed((IRpcError?)null));
        Assert.False(new RpcHttpError(200, null).IsFailed());
        Assert.Equal("http error: 200", new RpcHttpError(200, "").ToString());
        Assert.True(new RpcHttpError(502, "bad gateway").IsFailed());
    }

    // Answers and refusals damaged on the way: each leaves an error on the call, never an exception.
    [Fact]
    public void Mutated_answers_fail_the_call_with_an_error_and_never_throw()
    {
        // The state holds an id and one item, so that mutations can also hit nested records and
        // not just the outer array.
        var state = new DataGame { ext_id = "abc" };
        state.items.Add(new DataItem { proto_id = 7, amount = 3 });
        var restore = new RESTORE_GAME.Response { status = RestoreGameStatus.Success, state = state };
        // Builds the same two-part envelope as the tests above but returns raw bytes, which the
        // mutations need.
        byte[] Envelope(int code, Action<MsgPackDataWriter> body)
        {
            var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
            writer.PushArray(2);
            writer.SetI32(code);
            body(writer);
            writer.PopArray();
            return writer.ToArray();
        }
        var answer = Envelope(111, w => MetaIO.Write(restore, w, MetaSyncOpts.NONE));
        var refusal = Envelope(-1, w => w.SetString("Unauthorized: unknown session ticket"));
        var silent = new SilentLog();
        // The answer and the refusal are mutated in turn, and the mutator is also handed the other
        // one as its second input.
        foreach (var good in new[] { answer, refusal })
        foreach (var (index, bytes) in Orvane.Testing.Mutations.Of(good, good == answer ? refusal : answer))
        {
            var call = new RESTORE_GAME();
            bool decoded;
            try
            {
                decoded = MetaExtensions.DecodeResponse(
                    call,
                    new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys),
                    AutogenBundle.createById,
                    MetaSyncOpts.NONE,
                    silent
                );
            }
            catch (Exception e)
            {
                // The case index goes into the message so that the damaged input can be found
                // again.
                throw new Xunit.Sdk.XunitException(Orvane.Testing.Mutations.Case(index) + " threw " + e);
            }
            // A mutation may leave a message that still decodes, so success is allowed. What must
            // hold is agreement: true with no failure on the call, or false with one.
            Assert.True(decoded != call.IsFailed(), Orvane.Testing.Mutations.Case(index));
        }
    }

    /// <summary>
    /// Passed to DecodeResponse so that the many damaged inputs do not fill the log.
    /// </summary>
    private sealed class SilentLog : ILogWriter
    {
        public void Debug(string? text) { }

        public void Debug(string? text, params object?[] args) { }

        public void Info(string? text) { }

        public void Info(string? text, params object?[] args) { }

        public void Warn(string? text) { }

        public void Warn(string? text, params object?[] args) { }

        public void Error(string? text) { }

        public void Error(string? text, params object?[] args) { }

        public void Fatal(string? text) { }

        public void Exception(Exception exception) { }
    }
}
