/*
 * Turns a command line into one of four content tool runs and its result into the process exit
 * code. Main picks the handler by the first argument and passes on the whole array, so the
 * handlers read their own arguments from index 1. Each handler checks its arguments and folders
 * before handing the work to PathRecorder, PictureRenderer, RaceTable or ContentPublisher. Wrong
 * usage or a content folder that can't be found ends with 2, after a message on the error stream.
 */
using Brakmora.AI;
using Brakmora.Data;

namespace Brakmora.Tools;

internal static class Program
{
    /// <summary>
    /// The closing quotes' indentation is stripped from every line of this raw string, so text must
    /// not start left of them or it won't compile.
    /// </summary>
    private const string Usage = """
        usage: Brakmora.Tools record-paths [--content DIR]
               Brakmora.Tools render-pictures [OUT]
               Brakmora.Tools race-table [--levels A,B] [--difficulty D,E] [--seeds N] [--car NAME]
               Brakmora.Tools publish-content SRC OUT [--version N]

          record-paths     drive every level in DIR/levels with the autopilot and write the
                           computer drivers' lines to DIR/Assets/Txt/points/Point<Level>.txt
                           (DIR defaults to the repository's content folder)
          render-pictures  render the menus' pictures in a window (needs a display): every
                           garage car, every level and the six touch-control layouts, as PNGs
                           in OUT (defaults to the repository's content/Sprites)
          race-table       race each level at each difficulty (default: all levels, easy,normal,hard)
                           for seeds 1 to N (default 3) with the computer driving the first unlocked
                           car (or the car NAME), timing every car over the laps: the player's place
                           and how many computer cars finished within the three minutes
          publish-content  publish the content folder SRC into OUT for a static web server:
                           the levels, their path files, the level list and pictures under
                           their delivered names, and OUT/catalog.json with every file's size
                           and SHA-256; the catalogue version defaults to the level list's
        """;

    private static int Main(string[] args)
    {
        if (args.Length == 0)
            return ShowUsage();
        return args[0] switch
        {
            "record-paths" => RecordPaths(args),
            "render-pictures" => RenderPictures(args),
            "race-table" => RaceTableOf(args),
            "publish-content" => PublishContent(args),
            _ => ShowUsage(),
        };
    }

    private static int RecordPaths(string[] args)
    {
        string? content = null;
        for (var i = 1; i < args.Length; i++)
        {
            // A "--content" with no value after it fails this test and ends in the usage text. If
            // the option is repeated, the last folder wins.
            if (args[i] == "--content" && i + 1 < args.Length)
                content = args[++i];
            else
                return ShowUsage();
        }
        // The repository search runs only without --content, so with the option this command works
        // outside a repository.
        content ??= FindRepositoryContent();
        if (content == null)
        {
            Console.Error.WriteLine("record-paths: no content folder found; pass --content DIR");
            return 2;
        }
        return PathRecorder.RecordAll(Path.GetFullPath(content));
    }

    private static int RenderPictures(string[] args)
    {
        // A leading dash is refused so that a mistyped option isn't taken for the output folder.
        if (args.Length > 2 || (args.Length == 2 && args[1].StartsWith('-')))
            return ShowUsage();
        var content = FindRepositoryContent();
        if (content == null)
        {
            Console.Error.WriteLine("render-pictures: run it inside the repository: it renders from the repository's content folder");
            return 2;
        }
        var output = args.Length == 2 ? args[1] : Path.Combine(content, "Sprites");
        return PictureRenderer.RenderAll(Path.GetFullPath(content), Path.GetFullPath(output));
    }

    private static int RaceTableOf(string[] args)
    {
        var content = FindRepositoryContent();
        if (content == null)
        {
            Console.Error.WriteLine("race-table: run it inside the repository: it races the repository's levels");
            return 2;
        }
        // GetFiles promises no order, so the sort keeps the table's rows in a steady sequence. The
        // bare file names have the same form as the names given to --levels.
        var levels = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order().Select(Path.GetFileNameWithoutExtension).ToList();
        var difficulties = new List<string> { DesktopSettings.DifficultyEasy, DesktopSettings.DifficultyNormal, DesktopSettings.DifficultyHard };
        var seeds = 3;
        string? car = null;
        for (var i = 1; i < args.Length; i++)
        {
            // Every option here takes a value, so a last argument standing alone is a usage error.
            if (i + 1 >= args.Length)
                return ShowUsage();
            // Stepping i first leaves the option's name at i - 1: for "race-table --seeds 5", i
            // goes from 1 to 2, value is "5" and args[1] is "--seeds".
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--levels":
                    levels = value.Split(',').ToList()!;
                    break;
                case "--difficulty":
                    difficulties = value.Split(',').ToList();
                    // One unknown difficulty refuses the whole list before any race is run.
                    if (!difficulties.All(AIPace.IsDifficulty))
                        return ShowUsage();
                    break;
                case "--seeds":
                    // A failed parse sets seeds to 0, which does no harm because the method
                    // returns at once. Below 1, no race would run.
                    if (!int.TryParse(value, out seeds) || seeds < 1)
                        return ShowUsage();
                    break;
                case "--car":
                    car = value;
                    break;
                default:
                    return ShowUsage();
            }
        }
        return RaceTable.Run(Path.GetFullPath(content), levels!, difficulties, seeds, car);
    }

    private static int PublishContent(string[] args)
    {
        int? version = null;
        var folders = new List<string>();
        for (var i = 1; i < args.Length; i++)
        {
            // A missing, non-numeric or negative version fails this test, and "--version" then
            // falls to the dash branch below and shows the usage. Zero is accepted.
            if (args[i] == "--version" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0)
            {
                version = n;
                i++;
            }
            else if (args[i].StartsWith('-'))
            {
                return ShowUsage();
            }
            else
            {
                folders.Add(args[i]);
            }
        }
        // Order matters among the folders, source first and output second, but --version may stand
        // before, between or after them.
        if (folders.Count != 2)
            return ShowUsage();
        if (!Directory.Exists(folders[0]))
        {
            Console.Error.WriteLine($"publish-content: no content folder at {folders[0]}");
            return 2;
        }
        try
        {
            var catalog = Loading.ContentPublisher.Publish(folders[0], folders[1], version);
            // Entries may list the same file, so files are counted once by name: two addresses
            // sharing one 100-byte file add 1 file and 100 bytes.
            var files = catalog.Entries.SelectMany(e => e.Files).DistinctBy(f => f.Name).ToList();
            Console.WriteLine($"published {catalog.Count} addresses, {files.Count} files, {files.Sum(f => f.Size)} bytes, catalogue version {catalog.Version}, into {Path.GetFullPath(folders[1])}");
            return 0;
        }
        catch (Exception e) when (e is Engine.ContentException or IOException or UnauthorizedAccessException)
        {
            // Only the exception types in the filter become exit code 1; any other exception
            // leaves the method unhandled.
            Console.Error.WriteLine($"publish-content: {e.Message}");
            return 1;
        }
    }

    private static int ShowUsage()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    // The repository's content folder, found by walking up from the working directory.
    private static string? FindRepositoryContent()
    {
        // The nearest folder holding the solution file wins, and Parent is null above the root,
        // which ends the walk. The content folder itself isn't checked for existence.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brakmora.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
