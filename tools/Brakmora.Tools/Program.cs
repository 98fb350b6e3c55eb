namespace Brakmora.Tools;

internal static class Program
{
    private const string Usage = """
        usage: Brakmora.Tools record-paths [--content DIR]

          record-paths   drive every level in DIR/levels with the autopilot and write the
                         computer drivers' lines to DIR/Assets/Txt/points/Point<Level>.txt
                         (DIR defaults to the repository's content folder)
        """;

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "record-paths")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string? content = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
                content = args[++i];
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        content ??= FindRepositoryContent();
        if (content == null)
        {
            Console.Error.WriteLine("record-paths: no content folder found; pass --content DIR");
            return 2;
        }
        return PathRecorder.RecordAll(Path.GetFullPath(content));
    }

    // The repository's content folder, found by walking up from the working directory.
    private static string? FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brakmora.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
