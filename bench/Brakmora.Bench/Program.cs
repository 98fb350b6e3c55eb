namespace Brakmora.Bench;

internal static class Program
{
    private const string Usage = "usage: Brakmora.Bench kart|audio|frame|race";

    private static int Main(string[] args)
    {
        if (args.Length != 1)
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
                return FrameBench.Run();
            case "race":
                return RaceBench.Run();
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
