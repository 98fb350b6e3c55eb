/*
 * Draws the pictures in three runs, for the cars in Text/Cars, the levels in Text/Maps and then
 * the control layouts, all through one PictureScenes on one window. Content root, data directory
 * and log handler are set before the window opens, so warnings raised while it opens count too.
 * Logged warnings and incomplete entries feed the same problem count, which decides the exit code
 * without stopping the run.
 */
using System.Diagnostics;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Templates;

namespace Brakmora.Tools;

/// <summary>
/// Renders the menus' pictures from the game's own models in a window: every garage car, every
/// level seen from above, and the six layouts of the touch controls. Each picture gets a scene of
/// its own, built by a scene load and drawn before any of its behaviours start.
/// </summary>
internal static class PictureRenderer
{
    /// <summary>
    /// Returns 1 without a display or after any problem, so a single logged warning fails the run
    /// even if every picture was written.
    /// </summary>
    public static int RenderAll(string content, string output)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("render-pictures: no display to render on (DISPLAY is not set); run it under xvfb-run, for example");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project tools/Brakmora.Tools -- render-pictures");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        Resources.ContentRoot = content;
        var data = Directory.CreateTempSubdirectory("brakmora-pictures-").FullName;
        Application.SetDataDirectory(data);
        var problems = 0;
        // Console logging is switched off below, so this handler alone prints warnings and errors,
        // and lower levels are dropped.
        void OnLogged(LogLevel level, string message)
        {
            if (level < LogLevel.Warning)
                return;
            Console.Error.WriteLine($"render-pictures: {level}: {message}");
            problems++;
        }
        Log.WriteToConsole = false;
        Log.MessageLogged += OnLogged;
        try
        {
            // Declared inside the try, so the window is closed before the finally block detaches
            // the handler and deletes the data directory.
            using var host = WindowHost.Open("Brakmora pictures", 640, 360);
            GameContent.Register();
            var scenes = new PictureScenes(host);
            foreach (var car in JsonHelper.getJsonArray<CarModel>(Resources.LoadRequired<TextAsset>("Text/Cars").Text))
            {
                if (string.IsNullOrEmpty(car._img_path) || string.IsNullOrEmpty(car._fbx_path))
                {
                    Console.Error.WriteLine($"render-pictures: the car \"{car._show_name}\" names no picture or no model");
                    problems++;
                    continue;
                }
                Written(scenes.Car(car._fbx_path, Path.Combine(output, car._img_path + ".png")));
            }
            foreach (var map in JsonHelper.getJsonArray<MapModel>(Resources.LoadRequired<TextAsset>("Text/Maps").Text))
            {
                if (string.IsNullOrEmpty(map._imgPath) || string.IsNullOrEmpty(map._SceneName))
                {
                    Console.Error.WriteLine($"render-pictures: the level {map._Leve} names no picture or no scene");
                    problems++;
                    continue;
                }
                Written(scenes.Level(map._SceneName, Path.Combine(output, map._imgPath + ".png")));
            }
            // Numbered from zero: layout0.png to layout5.png.
            for (var layout = 0; layout < PictureScenes.Layouts; layout++)
                Written(scenes.Layout(layout, Path.Combine(output, "Controls", $"layout{layout}.png")));
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
            Log.WriteToConsole = true;
            Directory.Delete(data, recursive: true);
        }
        Console.WriteLine($"render-pictures: done in {clock.Elapsed.TotalSeconds:0.0} s");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// Reading the length throws if the file does not exist, so a picture that was never written
    /// ends the run here.
    /// </summary>
    private static void Written(string file) =>
        Console.WriteLine($"{Path.GetFileName(file)}: {new FileInfo(file).Length / 1024.0:0.0} KB");
}
