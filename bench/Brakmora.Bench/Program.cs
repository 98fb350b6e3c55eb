/*
 * Maps the first argument to one bench and sets the exit code: 2 for a bad command line, otherwise
 * the bench's own result, or 0 after the kart and audio benches, which return none.
 */
namespace Brakmora.Bench;

internal static class Program
{
    private const string Usage = "usage: Brakmora.Bench kart|audio|frame|frame-race|race|race-assisted|race-cold|startup [--marker TEXT]";

    private static int Main(string[] args)
    {
        // Accepts one argument, or exactly three for startup with --marker; a marker without its
        // text, or given to another bench, ends in the usage line.
        if (args.Length == 0 || (args.Length != 1 && !(args.Length == 3 && args[0] == "startup" && args[1] == "--marker")))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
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
                return FrameBench.RunRace();
            case "race":
                return RaceBench.Run(assisted: false);
            case "race-assisted":
                return RaceBench.Run(assisted: true);
            case "race-cold":
                return RaceColdBench.Run();
            case "startup":
                return StartupBench.Run(args.Length == 3 ? args[2] : StartupBench.DefaultMarker);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
