using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Rpc.Tests.Messages;

public class MetaExtensionsTests
{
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
            w.SetI32(3);
            MetaIO.Write(answer, w, MetaSyncOpts.NONE);
            w.PopArray();
        });
        var login = new LOGIN();
        Assert.True(MetaExtensions.DecodeResponse(login, reader, AutogenBundle.createById, MetaSyncOpts.NONE));
        Assert.Same(Defaults.Ok, login.GetError());
        Assert.Equal((EnumLoginStatus.Banned, 77L), (login.rsp.status, login.rsp.banned_until_stamp));
    }

    [Fact]
    public void A_negative_code_is_a_server_error_with_the_servers_text()
    {
        var reader = ReaderOf(w =>
        {
            w.PushArray(2);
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

    [Theory]
    [InlineData(ClientErrors.None, "")]
    [InlineData(ClientErrors.Timeout, "client error: Timeout (slow)")]
    public void Client_error_texts(ClientErrors code, string expected) =>
        Assert.Equal(expected, new RpcClientError(code, code == ClientErrors.None ? "x" : "slow").ToString());

    [Fact]
    public void Error_tests()
    {
        Assert.False(MetaExtensions.IsFailed((IRpcError?)null));
        Assert.False(new RpcHttpError(200, null).IsFailed());
        Assert.Equal("http error: 200", new RpcHttpError(200, "").ToString());
        Assert.True(new RpcHttpError(502, "bad gateway").IsFailed());
    }
}
