using System.Diagnostics;

namespace Brakmora.Bench;

/// <summary>The Release build of the game that the process benches start, built first if there is none.</summary>
internal static class GameBuild
{
    /// <summary>Brakmora.dll next to the bench, else the repository's Release build, built first if it is missing.</summary>
    public static string? Find(string bench)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Brakmora.dll");
        if (File.Exists(beside))
            return beside;
        var root = RepositoryRoot();
        if (root == null)
            return null;
        var project = Path.Combine(root, "src", "Brakmora");
        var built = Built(project);
        if (built != null)
            return built;
        Console.WriteLine($"{bench}: building the game (Release) first");
        using (var build = Process.Start("dotnet", new[] { "build", "-c", "Release", "--nologo", "-v", "quiet", project }))
        {
            build.WaitForExit();
            if (build.ExitCode != 0)
                return null;
        }
        return Built(project);
    }

    /// <summary>How a bench starts the game: through the dotnet host, as the tests and CI do, its output read.</summary>
    public static ProcessStartInfo StartInfo(string game, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove(Brakmora.Engine.Application.DataDirectoryVariable);
        return start;
    }

    private static string? Built(string project)
    {
        var release = Path.Combine(project, "bin", "Release");
        return Directory.Exists(release)
            ? Directory.GetFiles(release, "Brakmora.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
    }

    private static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brakmora.sln")))
                return folder.FullName;
        }
        return null;
    }
}
