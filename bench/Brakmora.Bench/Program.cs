/*
 * Runs one bench per process, chosen by the first argument, and returns its exit code; a malformed
 * command line prints the usage and returns 2. The soak command is handled first because its
 * options vary in number, while the others take exactly one or three arguments.
 */
namespace Brakmora.Bench;

internal static class Program
{
    private static readonly string Usage = "usage: Brakmora.Bench kart|audio|frame|frame-race|race|race-assisted|race-cold|startup [--marker TEXT] [--level LevelN], or " + SoakBench.Usage;

    private static int Main(string[] args)
    {
        // frame-race, race and race-assisted race Level1 unless --level names another; startup waits for --marker's line.
        var option = args.Length == 3 ? args[1] : null;
        var value = args.Length == 3 ? args[2] : null;
        // The length test is needed here because the argument count is not checked until further
        // down.
        var takesLevel = args.Length > 0 && args[0] is "frame-race" or "race" or "race-assisted";
        if (args.Length > 0 && args[0] == "soak")
        {
            if (SoakBench.TryParse(args.AsSpan(1), out var minutes, out var window))
                return SoakBench.Run(minutes, window);
            Console.Error.WriteLine("usage: Brakmora.Bench " + SoakBench.Usage);
            return 2;
        }
        // The count is tested first, so an empty command line never reaches args[0]. "race --level
        // Level2" passes, while "kart --level Level2" is refused rather than having its option
        // ignored.
        if (args.Length is not (1 or 3) || (option != null && !(option == "--marker" && args[0] == "startup") && !(option == "--level" && takesLevel)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The value can't be null here, since option and value are both set only when there are
        // three arguments.
        var level = option == "--level" ? value! : RaceBench.DefaultLevel;
        switch (args[0])
        {
            case "kart":
                KartBench.Run();
                return 0;
            case "audio":
                AudioBench.Run();
                return 0;
            case "frame":
                return FrameBench.RunTestDrive();
            case "frame-race":
                return FrameBench.RunRace(level);
            case "race":
                return RaceBench.Run(assisted: false, level);
            case "race-assisted":
                return RaceBench.Run(assisted: true, level);
            case "race-cold":
                return RaceColdBench.Run();
            case "startup":
                return StartupBench.Run(option == "--marker" ? value! : StartupBench.DefaultMarker);
            // Reached by an unknown word on its own; with an option after it, the check above has
            // already refused it.
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
