using System.Diagnostics;

namespace Brakmora.Tests.Shared;

/// <summary>
/// A tiny file system of its own (a tmpfs of a few kilobytes mounted on a temporary folder), to
/// fill up or make read-only. Mounting needs root; <see cref="SmallDiskFactAttribute"/> skips a
/// test where it cannot be done.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_Unavailable = new(FindWhyUnavailable);

    public SmallDisk(int kilobytes = 64)
    {
        Root = Directory.CreateTempSubdirectory("brakmora-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", Root);
    }

    /// <summary>Why no small disk can be had here, or null when it can.</summary>
    public static string? Unavailable => s_Unavailable.Value;

    public string Root { get; }

    /// <summary>Takes every free byte (a file "filler" at the root), leaving <paramref name="leave"/> bytes or fewer free.</summary>
    public void Fill(int leave = 0)
    {
        var block = new byte[512];
        using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (FreeBytes > leave + block.Length)
                filler.Write(block);
            // The last bytes one at a time, so what is left is as asked.
            while (FreeBytes > leave)
                filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
            // Full: tmpfs counts in pages, so the last write may find no room.
        }
    }

    /// <summary>Gives the space taken by <see cref="Fill"/> back.</summary>
    public void Free() => File.Delete(Path.Combine(Root, "filler"));

    public long FreeBytes => new DriveInfo(Root).AvailableFreeSpace;

    /// <summary>Makes the whole file system read-only, or writable again.</summary>
    public void SetReadOnly(bool readOnly) => Run("mount", "-o", $"remount,{(readOnly ? "ro" : "rw")}", Root);

    public void Dispose()
    {
        Run("umount", "-l", Root);
        Directory.Delete(Root);
    }

    private static string? FindWhyUnavailable()
    {
        if (!OperatingSystem.IsLinux())
            return "a small disk needs Linux (tmpfs)";
        if (!Environment.IsPrivilegedProcess)
            return "a small disk needs root to mount a tmpfs";
        try
        {
            new SmallDisk(16).Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "no tmpfs can be mounted here: " + e.Message;
        }
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
    }
}
