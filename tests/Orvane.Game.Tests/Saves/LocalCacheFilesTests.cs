/*
 * Pins how a record type's name becomes its cache file's name: every capital starts a word, so RPC
 * gives r_p_c, and a nested Response drops its outer type.
 */
using Orvane.Game.Saves;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Tests.Saves;

public class LocalCacheFilesTests
{
    [Theory]
    [InlineData(typeof(DataActivityLocal), "data_activity_local_storage.dat")]
    [InlineData(typeof(GET_EVENTS_SCHEDULE.Response), "response_storage.dat")]
    [InlineData(typeof(ConfRPCGateway), "conf_r_p_c_gateway_storage.dat")]
    public void A_cache_file_is_named_after_its_record_type(Type type, string name) =>
        Assert.Equal(name, LocalCacheFiles.FileName(type));
}
