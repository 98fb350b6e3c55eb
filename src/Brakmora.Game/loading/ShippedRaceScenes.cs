using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Levels;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>
/// Registers every level file shipped in content/levels as a race scene with the content
/// delivery: the address is the file's name (a map's <c>_SceneName</c>), the content is the level
/// file and the computer drivers' recorded lines when the level has them.
/// </summary>
public static class ShippedRaceScenes
{
    public static void Register()
    {
        var folder = Path.Combine(Resources.ContentRoot, LevelReader.Folder);
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            try
            {
                ContentDeliveryService.Instance.Scenes.Register(scene, ContentFiles(scene, Path.GetFileName(file)),
                    _ => LevelBuilder.Build(LevelReader.Load(scene)));
            }
            catch (ArgumentException e)
            {
                // A stray file with an odd name costs that level, not the game.
                Log.Error($"level file {file} is not registered: {e.Message}");
            }
        }
    }

    private static List<string> ContentFiles(string scene, string levelFile)
    {
        var files = new List<string> { LevelReader.Folder + levelFile };
        // Path files are read as their address plus ".json" or ".txt", whichever was shipped.
        var lines = PointRecordCtr.FilePath + scene;
        foreach (var extension in new[] { ".json", ".txt" })
        {
            if (File.Exists(Path.Combine(Resources.ContentRoot, lines + extension)))
                files.Add(lines + extension);
        }
        return files;
    }
}
