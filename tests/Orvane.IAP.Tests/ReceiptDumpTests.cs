/*
 * Checks that handling a paid request does not wait for its receipt to be written to disk, and
 * that the newest receipt is the one left in the file. Platform.PersistentDataPath is pointed at a
 * temporary folder for the test and restored in Dispose. A named pipe stands where the file would
 * be, which blocks the writer until the test reads.
 */
using System.Runtime.InteropServices;
using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.IAP.Tests;

[Collection(BillingCollection.Name)]
public sealed class ReceiptDumpTests : IDisposable
{
    private const string DumpFile = "iap_last_OnApiPayment.txt";

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("receipts").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the path that was
    /// set before the test.
    /// </summary>
    private readonly string _savedDataPath = Platform.PersistentDataPath;

    public ReceiptDumpTests() => Platform.PersistentDataPath = _dataFolder;

    public void Dispose()
    {
        Platform.PersistentDataPath = _savedDataPath;
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void A_store_answer_never_waits_for_the_disk_and_the_file_ends_with_the_latest_receipt()
    {
        // The pipe comes from libc's mkfifo. On other systems the test returns here and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var fixture = BillingFixture.Ready();
        var dump = Path.Combine(_dataFolder, DumpFile);
        // A pipe in the file's place holds the write at the disk until the pipe is read.
        Assert.Equal(0, MakePipe(dump, 0b110_000_000));
        // Runs on its own thread so that a blocking answer fails the Join after ten seconds
        // instead of hanging the test run.
        var answered = new Thread(() =>
            fixture.Billing.OnApiPayment(WithReceipt(fixture.Paid("gems_1", "tx-1"), "r-1"))
        );
        answered.Start();
        try
        {
            Assert.True(answered.Join(TimeSpan.FromSeconds(10)), "the store's answer waited for the receipt's file");
            Assert.Equal(EnumBillingPaymentResult.OK, Assert.Single(fixture.Completed).Result);
        }
        finally
        {
            // Opened in the finally block because the writer stays blocked until somebody reads,
            // even when an assertion above has failed. ReadToEnd returns once the writer closes
            // its end.
            using var pipe = new StreamReader(File.OpenRead(dump));
            Assert.Equal("MockReceipt: 'r-1'", pipe.ReadToEnd());
        }
        // Removes the pipe, so that the next writes create an ordinary file that can be polled.
        File.Delete(dump);
        // Answers that come faster than the disk leave the last one's receipt.
        fixture.Billing.OnApiPayment(WithReceipt(fixture.Paid("gems_1", "tx-2"), "r-2"));
        fixture.Billing.OnApiPayment(WithReceipt(fixture.Paid("gems_1", "tx-3"), "r-3"));
        Assert.Equal("MockReceipt: 'r-3'", WhenWritten(dump, "MockReceipt: 'r-3'"));
    }

    private static PurchaseRequest WithReceipt(PurchaseRequest request, string raw)
    {
        request.Receipt = new MockReceipt { RawReceipt = raw };
        return request;
    }

    private static string WhenWritten(string path, string expected)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var text = "";
        while (DateTime.UtcNow < deadline)
        {
            text = File.Exists(path) ? File.ReadAllText(path) : "";
            if (text == expected)
                break;
            Thread.Sleep(10);
        }
        // Returns the last text read even after the deadline, so a failing assertion shows what
        // the file held.
        return text;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, uint mode);
}
