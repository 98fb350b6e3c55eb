using System.Diagnostics;

namespace Brakmora.Tests.Shared;

/// <summary>What a hostile user or a broken disk leaves where a file should be.</summary>
public enum OddEntry
{
    Directory,
    DanglingLink,
    LinkLoop,
    Fifo,
    LinkToDevZero,
    TooLarge,
    Unreadable,
}

/// <summary>Makes an <see cref="OddEntry"/> at a path.</summary>
internal static class OddEntries
{
    /// <summary>Every kind that root too cannot read (all but <see cref="OddEntry.Unreadable"/>).</summary>
    public static readonly OddEntry[] EvenForRoot =
        [OddEntry.Directory, OddEntry.DanglingLink, OddEntry.LinkLoop, OddEntry.Fifo, OddEntry.LinkToDevZero, OddEntry.TooLarge];

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>, replacing a file there; <paramref name="tooLarge"/> is the size of <see cref="OddEntry.TooLarge"/>.</summary>
    public static void Make(OddEntry kind, string path, long tooLarge)
    {
        var text = File.Exists(path) ? File.ReadAllText(path) : "{}";
        File.Delete(path);
        switch (kind)
        {
            case OddEntry.Directory:
                System.IO.Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "a file in the way");
                break;
            case OddEntry.DanglingLink:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case OddEntry.LinkLoop:
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                break;
            case OddEntry.Fifo:
                Run("mkfifo", path);
                break;
            case OddEntry.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case OddEntry.TooLarge:
                // Valid JSON all the way, only too much of it.
                File.WriteAllText(path, text + new string(' ', (int)tooLarge));
                break;
            case OddEntry.Unreadable:
                File.WriteAllText(path, text);
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    private static void Run(string program, string arg)
    {
        using var process = Process.Start(program, [arg]);
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {arg} failed");
    }
}
