/*
 * Puts a FIFO, a directory or a link to /dev/zero where catalog.json belongs, then checks that the
 * delivery ends Offline with an error naming the file and what it is. Each case runs on its own
 * instance, so the fields give it a fresh host, log capture, delivery and base folder. The log
 * capture has to exist before initialisation starts, or the error is missed. Dispose stops the
 * delivery before it deletes the folder.
 */
using System.Diagnostics;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>A content folder as the base gives only its regular files; anything else in a file's place fails the fetch at once.</summary>
public sealed class FolderContentSourceTests : IDisposable
{
    private readonly ContentFolder m_Content = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LogLines m_Log = new();
    private readonly ContentDeliveryService m_Delivery = new();
    private readonly string m_Base = Directory.CreateTempSubdirectory("brakmora-base-").FullName;

    public void Dispose()
    {
        m_Delivery.Shutdown(TimeSpan.FromSeconds(1));
        m_Log.Dispose();
        m_Host.Dispose();
        m_Content.Dispose();
        Directory.Delete(m_Base, recursive: true);
    }

    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("directory", "directory")]
    [InlineData("link to /dev/zero", "link")]
    public void ACatalogueThatIsNoRegularFileLeavesTheDeliveryOfflineWithTheCause(string kind, string says)
    {
        var catalog = Path.Combine(m_Base, "catalog.json");
        switch (kind)
        {
            case "fifo":
                // Opening a FIFO for reading waits for a writer, and none comes here, so a plain
                // open would hang.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [catalog]) { UseShellExecute = false })!)
                    mkfifo.WaitForExit();
                break;
            case "directory":
                Directory.CreateDirectory(catalog);
                break;
            default:
                // The device never runs out of bytes, so reading it to the end would not finish.
                File.CreateSymbolicLink(catalog, "/dev/zero");
                break;
        }
        m_Delivery.Configure(m_Base, Path.Combine(m_Content.Root, "cache"), new ContentDeliverySettings { Attempts = 1 });

        var init = m_Delivery.InitializeAsync();

        Assert.True(m_Host.StepUntil(() => init.IsDone, 600), "the catalogue fetch blocked");
        Assert.Equal(ContentDeliveryStatus.Offline, init.Result);
        Assert.Contains(m_Log.Errors, line => line.Contains("catalog.json") && line.Contains(says));
    }
}
