using System.Text.Json;
using Brakmora.AI;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Levels;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>
/// Turns a content folder into a published one that any static web server can serve: every
/// delivered file under its catalogue name, and catalog.json with sizes and SHA-256. Nothing is
/// published that the game would refuse to read.
/// </summary>
public static class ContentPublisher
{
    /// <summary>
    /// Publishes <paramref name="contentFolder"/> into <paramref name="outputFolder"/>; the
    /// catalogue is written last, so a server keeps serving the old one until every new file is
    /// in place. The version defaults to the level list's content version.
    /// </summary>
    /// <exception cref="ContentException">A delivered file is damaged; nothing was changed.</exception>
    public static ContentCatalog Publish(string contentFolder, string outputFolder, int? version = null)
    {
        contentFolder = Path.GetFullPath(contentFolder);
        outputFolder = Path.GetFullPath(outputFolder);
        var catalog = ContentLayout.Build(contentFolder, hashes: true, version ?? MapsVersion(contentFolder));
        foreach (var entry in catalog.Entries)
        {
            foreach (var file in entry.Files)
                Check(entry, file, Path.Combine(contentFolder, file.Path));
        }
        foreach (var file in catalog.Entries.SelectMany(e => e.Files).DistinctBy(f => f.Name))
            DurableFile.WriteAllBytes(Path.Combine(outputFolder, file.Name), RegularFile.ReadAllBytes(Path.Combine(contentFolder, file.Path), (int)ContentCatalogJson.MaxFileSize));
        DurableFile.WriteAllBytes(Path.Combine(outputFolder, ContentCatalog.FileName), ContentCatalogJson.Write(catalog));
        return catalog;
    }

    private static void Check(ContentEntry entry, ContentFile file, string path)
    {
        try
        {
            if (entry.IsScene)
                LevelReader.Parse(file.Path, Text(path));
            else if (entry.Address.StartsWith(PointRecordCtr.FilePath, StringComparison.Ordinal))
                PathFile.Parse(Text(path));
            else if (entry.Address == ShippedText.Maps)
                JsonHelper.getJsonArray<MapModel>(Text(path));
            else if (entry.Address == ShippedText.Version)
                JsonHelper.getJson<VersionModel>(Text(path));
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file.Path} is damaged: {e.Message}", e);
        }
    }

    private static string Text(string path) => System.Text.Encoding.UTF8.GetString(RegularFile.ReadAllBytes(path, Resources.MaxTextBytes));

    private static int MapsVersion(string contentFolder)
    {
        var path = Path.Combine(contentFolder, ShippedText.Version + ".json");
        if (!File.Exists(path))
            return 0;
        try
        {
            return JsonHelper.getJson<VersionModel>(Text(path))._Maps;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path} is damaged: {e.Message}", e);
        }
    }
}
