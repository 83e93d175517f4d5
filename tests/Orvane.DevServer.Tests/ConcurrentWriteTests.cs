/*
 * Checks that writes made at the same moment to the server's one SQLite file are kept and stay
 * separate. One test starts a whole server and sends it simulated play, analytics uploads and
 * tickets over HTTP, then compares what the server holds with what was sent. The other goes
 * beneath the server to SqliteWriter, queues hundreds of writes of which some throw, and reads the
 * table back over a separately opened connection.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Orvane.DevServer.Load;
using Orvane.Quillon;
using Directory = System.IO.Directory;

namespace Orvane.DevServer.Tests;

/// <summary>Every part of the server writes the one file through its one writer, and nothing written at once is lost.</summary>
[Collection("dev server")]
public class ConcurrentWriteTests
{
    /// <summary>
    /// Six upload writers and six ticket writers send 30 requests each while the play load runs.
    /// With three visits to an upload, 6 * 30 * 3 = 540 analytics records and 180 tickets must be
    /// there at the end.
    /// </summary>
    [Fact]
    public async Task Tickets_analytics_uploads_and_saves_written_at_once_are_all_kept()
    {
        await using var f = await ServerFixture.StartAsync();
        using var http = new HttpClient();
        var nimbra = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        var token = DevServerSettings.ForDatabase(f.Database).AnalyticsToken;
        const int Writers = 6,
            Each = 30;

        async Task Uploads(int writer)
        {
            for (var i = 0; i < Each; i++)
            {
                // The three visits are serialized one by one and joined into a single body, so one
                // request must leave three records.
                var file = Serializer.Combine([
                    .. Enumerable
                        .Range(0, 3)
                        .Select(n =>
                            nimbra.Serialize(new AnalyticsIngestTests.Visit { step = n, place = writer + "/" + i })
                        ),
                ]);
                using var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Address + AnalyticsIngest.Path)
                {
                    Content = new ByteArrayContent(file),
                };
                request.Headers.Add("TOKEN", token);
                request.Headers.Add("CLIENT-TIME", "1");
                using var answer = await http.SendAsync(request);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }
        }

        async Task Tickets(int writer)
        {
            for (var i = 0; i < Each; i++)
            {
                using var request = new HttpRequestMessage(
                    HttpMethod.Post,
                    f.Server.Address + AccountDesk.NewTicketPath
                )
                {
                    Content = JsonContent.Create(new { player = "P" + writer, text = "ticket " + i }),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", f.Server.DeveloperToken);
                using var answer = await http.SendAsync(request);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }
        }

        // Kept in a variable because it is awaited twice: beside the writers, then alone for its
        // figures, which a finished task hands out again.
        var play = GameMixLoad.Run(f.Server.Address, 40, TimeSpan.FromSeconds(3));
        await Task.WhenAll([
            play,
            .. Enumerable.Range(0, Writers).Select(w => Task.Run(() => Uploads(w))),
            .. Enumerable.Range(0, Writers).Select(w => Task.Run(() => Tickets(w))),
        ]);
        var figures = await play;
        Assert.True(figures.Errors == 0, figures.ToString());
        Assert.Equal(0, f.Server.Game.ChecksumMismatches);
        Assert.Equal(Writers * Each * 3, f.Server.Analytics.Records().Count);
        // Tickets land in whatever order the writers interleave, so both sides are sorted first. A
        // missing, doubled or garbled ticket breaks the match.
        Assert.Equal(
            Enumerable
                .Range(0, Writers)
                .SelectMany(w => Enumerable.Range(0, Each).Select(i => ("P" + w, "ticket " + i)))
                .Order(),
            f.Server.Accounts.AllTickets().Select(t => (t.Player, t.Text)).Order()
        );
    }

    [Fact]
    public async Task Writes_arriving_together_share_commits_and_a_failing_one_undoes_only_itself()
    {
        var folder = Directory.CreateTempSubdirectory("tirra-writer-").FullName;
        var connection = SqliteFile.ConnectionString(Path.Combine(folder, "server.db"));
        try
        {
            SqliteFile.UseLog(connection);
            var writer = SqliteWriter.Of(connection);
            static void Run(SqliteConnection c, string sql)
            {
                using var command = c.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
            await writer.WriteAsync(c => Run(c, "CREATE TABLE rows (v INTEGER PRIMARY KEY)"));
            // Read after the table is made, so that commit stays out of the count below.
            var before = writer.Commits;
            // ToArray issues all 600 writes before the first is awaited. Awaiting each in turn
            // would leave the writer nothing to group.
            var writes = Enumerable
                .Range(0, 600)
                .Select(i =>
                    writer.WriteAsync(c =>
                    {
                        Run(c, "INSERT INTO rows VALUES (" + i + ")");
                        // Writes 7, 57, 107 and so on up to 557 fail, 12 in all. Write 7 has
                        // inserted rows 7 and 100007 by then, and neither may remain.
                        if (i % 50 == 7)
                        {
                            // What it wrote before it failed goes with it.
                            Run(c, "INSERT INTO rows VALUES (" + (100_000 + i) + ")");
                            throw new InvalidOperationException("write " + i + " refused");
                        }
                        return i;
                    })
                )
                .ToArray();
            var failed = 0;
            for (var i = 0; i < writes.Length; i++)
                if (i % 50 == 7)
                {
                    var e = await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i]);
                    Assert.Equal("write " + i + " refused", e.Message);
                    failed++;
                }
                else
                    Assert.Equal(i, await writes[i]);

            using var reader = SqliteFile.Open(connection);
            using var count = reader.CreateCommand();
            count.CommandText = "SELECT COUNT(*), MAX(v) FROM rows";
            using var row = count.ExecuteReader();
            row.Read();
            // 600 - 12 = 588 rows must be left. The largest is 599, because a surviving second row
            // of a failed write would be 100007 or more.
            Assert.Equal((600L - failed, 599L), (row.GetInt64(0), row.GetInt64(1)));
            // At most 150 commits for 600 writes means that four or more share a commit on
            // average.
            Assert.InRange(writer.Commits - before, 3, 600 / 4);
        }
        finally
        {
            // The reader and its connection are declared with using inside the try, so they are
            // already closed when the file is released and its folder deleted.
            SqliteFile.Release(connection);
            Directory.Delete(folder, recursive: true);
        }
    }
}
