using System.Diagnostics;
using Brakmora.Engine;
using Brakmora.Tests.Shared;

namespace Brakmora.Engine.Tests.AppData;

/// <summary>One holder per data directory: the lock is the system's, refused while held, free once its holder is gone however it went.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-lock-").FullName;
    private readonly List<Process> m_Children = new();

    private string LockFile => Path.Combine(m_Folder, DataDirectoryLock.FileName);

    public void Dispose()
    {
        foreach (var child in m_Children)
        {
            if (!child.HasExited)
                child.Kill();
            child.WaitForExit();
            child.Dispose();
        }
        Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void AHeldLockIsRefusedNamingItsHolderAndFreeOnceLetGo()
    {
        var first = DataDirectoryLock.TryTake(m_Folder, out var none);
        Assert.NotNull(first);
        Assert.Equal(0, none);
        Assert.Equal($"{Environment.ProcessId}\n", Written());

        // flock belongs to the open file, not the process: a second open in this process is refused too.
        Assert.Null(DataDirectoryLock.TryTake(m_Folder, out var holder));
        Assert.Equal(Environment.ProcessId, holder);

        first.Dispose();
        using var again = DataDirectoryLock.TryTake(m_Folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void AnotherProcessHoldingItIsNamedAndItsLockIsTakenOverAtOnceWhenItIsKilled()
    {
        // The child writes its id the way a holder does, and keeps the locked descriptor across its exec.
        var child = Start("sh", "-c", "exec 9<>\"$1\" && flock -n 9 && echo $$ >&9 && exec sleep 300", "sh", LockFile);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(LockFile) || Written() != $"{child.Id}\n")
        {
            Assert.False(child.HasExited || DateTime.UtcNow > deadline, "the child never took the lock");
            Thread.Sleep(20);
        }

        Assert.Null(DataDirectoryLock.TryTake(m_Folder, out var holder));
        Assert.Equal(child.Id, holder);

        child.Kill();
        child.WaitForExit();
        using var taken = DataDirectoryLock.TryTake(m_Folder, out _);
        Assert.NotNull(taken);
        Assert.Equal($"{Environment.ProcessId}\n", Written());
    }

    [Theory]
    [InlineData("")]
    [InlineData("2147483647\n")]
    [InlineData("not a process id, and longer than any")]
    public void AFileLeftWithoutItsLockIsTakenAndHoldsTheNewId(string left)
    {
        File.WriteAllText(LockFile, left);

        using var taken = DataDirectoryLock.TryTake(m_Folder, out _);

        Assert.NotNull(taken);
        Assert.Equal($"{Environment.ProcessId}\n", Written());
    }

    [Fact]
    public void AHolderThatHasNotWrittenItsIdYetIsRefusedAsUnknown()
    {
        // The child locks and never writes: the refused process waits a moment for an id, then gives up.
        var child = Start("flock", "-n", LockFile, "sleep", "300");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.ReadAllText("/proc/locks").Contains($" WRITE {child.Id} ", StringComparison.Ordinal))
        {
            Assert.False(child.HasExited || DateTime.UtcNow > deadline, "the child never took the lock");
            Thread.Sleep(20);
        }

        Assert.Null(DataDirectoryLock.TryTake(m_Folder, out var holder));
        Assert.Equal(0, holder);
    }

    public static TheoryData<OddEntry> NoPlainFile => new(OddEntries.EvenForRoot.Where(kind => kind != OddEntry.TooLarge));

    [Theory]
    [MemberData(nameof(NoPlainFile))]
    public void AnythingButAPlainFileInTheLockFilesPlaceIsAnIOErrorAtOnceAndLeftAsItIs(OddEntry kind)
    {
        OddEntries.Make(kind, LockFile, tooLarge: 0);

        var take = Task.Run(() => DataDirectoryLock.TryTake(m_Folder, out _));

        Assert.True(((IAsyncResult)take).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5)), $"taking the lock over {kind} did not end");
        Assert.IsAssignableFrom<IOException>(take.Exception?.InnerException);
        Assert.True(RegularFile.EntryExists(LockFile), $"{kind} was removed");
    }

    // Read past .NET's own file sharing, which is flock too and would be refused by the lock.
    private string Written() => System.Text.Encoding.ASCII.GetString(RegularFile.ReadAllBytes(LockFile, 64));

    private Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        var child = Process.Start(start)!;
        m_Children.Add(child);
        return child;
    }
}
