using Brakmora.AI;
using Brakmora.Data;

namespace Brakmora.Tools;

internal static class Program
{
    private const string Usage = """
        usage: Brakmora.Tools record-paths [--content DIR]
               Brakmora.Tools render-pictures [OUT]
               Brakmora.Tools race-table [--levels A,B] [--difficulty D,E] [--seeds N] [--car NAME]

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
            _ => ShowUsage(),
        };
    }

    private static int RecordPaths(string[] args)
    {
        string? content = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
                content = args[++i];
            else
                return ShowUsage();
        }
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
        var levels = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order().Select(Path.GetFileNameWithoutExtension).ToList();
        var difficulties = new List<string> { DesktopSettings.DifficultyEasy, DesktopSettings.DifficultyNormal, DesktopSettings.DifficultyHard };
        var seeds = 3;
        string? car = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
                return ShowUsage();
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--levels":
                    levels = value.Split(',').ToList()!;
                    break;
                case "--difficulty":
                    difficulties = value.Split(',').ToList();
                    if (!difficulties.All(AIPace.IsDifficulty))
                        return ShowUsage();
                    break;
                case "--seeds":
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

    private static int ShowUsage()
    {
        Console.Error.WriteLine(Usage);
        return 2;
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
