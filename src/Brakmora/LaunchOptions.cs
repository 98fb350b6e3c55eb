/*
 * Turns the command-line arguments into one immutable record, or into a message saying what is
 * wrong with them. Parse walks the arguments from left to right, and its local functions share the
 * loop's index, so an option that takes a value also consumes the argument after it. Each option
 * replaces the record with a changed copy, so when one is repeated the last value wins. The local
 * functions report a mistake by throwing FormatException, which Parse turns into null and a
 * reason. A property still null after parsing means its option was not given.
 */
using System.Globalization;
using Brakmora.AI;
using Brakmora.Assists;

namespace Brakmora.App;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added, renamed or given other
    /// limits there has to be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Brakmora [options]

          --headless          run without a window, sound or GPU, on a virtual clock
          --data-dir DIR      keep saves, logs and analytics in DIR
                              (default: $BRAKMORA_DATA_DIR, else $XDG_DATA_HOME/Brakmora)
          --frames N          quit after N frames
          --scene NAME        open the scene NAME after start-up
          --time-trial        drive the --scene level alone against the clock
          --autodrive         let the computer drive the player's car
          --stay              headless, keep running after the --scene race has ended
                              (otherwise the run ends once its result is written)
          --screenshot FILE   save the last frame as a PNG (needs a window)
          --content URL       take the levels from a content server (http:// or https://)
                              or a published content folder, fetched into the data
                              directory's cache (default: contentBase in desktop.json)
          --serve-content PORT
                              serve this game's own content on http://127.0.0.1:PORT/
                              while it runs (0: any free port), and play from it unless
                              --content says otherwise
          --seed N            seed for everything random, so runs repeat
          --difficulty D      how hard the computer drivers race: easy, normal or hard
                              (for this run; the saved setting stays as it is)
          --assists LIST      drive with these assists, comma-separated: auto-accelerate,
                              steering, brake, or none (for this run; the saved settings
                              stay as they are)
          --help              show this text
        """;

    public bool Headless { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// At least 1 when set, since Parse refuses 0 and negative numbers.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Taken as typed: Parse does not look the name up, KnownScenes.Contains answers whether it can
    /// be opened.
    /// </summary>
    public string? Scene { get; init; }

    public bool AutoDrive { get; init; }

    /// <summary>
    /// In a parsed result this is true only when Scene is set.
    /// </summary>
    public bool TimeTrial { get; init; }

    /// <summary>A headless race goes on running after its result, instead of ending the run.</summary>
    public bool Stay { get; init; }

    public string? Screenshot { get; init; }

    public string? Content { get; init; }

    /// <summary>Loopback port to serve the game's own content on, 0 for any free one.</summary>
    public int? ServeContent { get; init; }

    /// <summary>
    /// May be any int, negative ones included; null keeps "no seed given" apart from a seed of 0.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The computer drivers' difficulty for this run, in place of the saved one.</summary>
    public string? Difficulty { get; init; }

    /// <summary>The driving assists for this run, in place of the saved ones.</summary>
    public AssistSet? Assists { get; init; }

    /// <summary>
    /// Parsing goes on after this flag, so a mistake later in the line still gives null and an
    /// error.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's index onto the value, so the next turn starts after it. Refusing
            // "--" makes "--scene --stay" a missing value instead of a scene called "--stay"; a
            // single dash passes, which lets "--seed -5" work.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }

            // Parsed the same way under any system language. Text beyond the range of int, such as
            // 3000000000, fails the parse and gets the same message as a word would.
            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new FormatException($"{arg} needs a whole number of at least {min}, not \"{text}\"");
                return n;
            }

            // Number(0) has already refused negatives, so only the top is checked here: 65535
            // passes, 65536 does not.
            int Port()
            {
                var port = Number(0);
                if (port > 65535)
                    throw new FormatException($"{arg} needs a port from 0 to 65535, not {port}");
                return port;
            }

            string DifficultyValue()
            {
                var text = Value();
                if (!AIPace.IsDifficulty(text))
                    throw new FormatException($"{arg} needs easy, normal or hard, not \"{text}\"");
                return text;
            }

            AssistSet AssistsValue()
            {
                if (!AssistSet.TryParse(Value(), out var assists, out var problem))
                    throw new FormatException($"{arg}: {problem}");
                return assists;
            }

            try
            {
                // Names match exactly, case included, and values are separate arguments:
                // "--seed=5" ends in the unknown option arm, as does a stray word.
                options = arg switch
                {
                    "--headless" => options with { Headless = true },
                    "--data-dir" => options with { DataDir = Value() },
                    "--frames" => options with { Frames = Number(1) },
                    "--scene" => options with { Scene = Value() },
                    "--autodrive" => options with { AutoDrive = true },
                    "--time-trial" => options with { TimeTrial = true },
                    "--stay" => options with { Stay = true },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--content" => options with { Content = Value() },
                    "--serve-content" => options with { ServeContent = Port() },
                    "--seed" => options with { Seed = Number(int.MinValue) },
                    "--difficulty" => options with { Difficulty = DifficultyValue() },
                    "--assists" => options with { Assists = AssistsValue() },
                    "--help" or "-h" => options with { Help = true },
                    _ => throw new FormatException($"unknown option \"{arg}\""),
                };
            }
            catch (FormatException e)
            {
                // The first mistake ends the parse, and the options read before it are dropped.
                error = e.Message;
                return null;
            }
        }
        // Checked after the loop so that --time-trial may stand before or after --scene.
        if (options.TimeTrial && options.Scene == null)
        {
            error = "--time-trial needs --scene";
            return null;
        }
        return options;
    }
}
