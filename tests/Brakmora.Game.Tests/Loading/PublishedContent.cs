using System.Text.Json.Nodes;
using Brakmora.Engine;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Game.Tests.Loading;

/// <summary>
/// The game's content published into a temporary folder, as a content server would serve it,
/// optionally with a level of its own (a copy of Level1 under another name) that the shipped
/// lists do not have. Deleted on dispose.
/// </summary>
internal sealed class PublishedContent : IDisposable
{
    public const string ServerLevel = "Level7";

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "brakmora-tests", "published-" + Guid.NewGuid().ToString("N"));

    public PublishedContent(bool withServerLevel)
    {
        var source = Path.Combine(m_Root, "source");
        var shipped = Resources.ContentRoot;
        foreach (var folder in new[] { "levels", "Assets/Txt/points", "Text", "Sprites" })
        {
            Directory.CreateDirectory(Path.Combine(source, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder)))
                File.Copy(file, Path.Combine(source, folder, Path.GetFileName(file)));
        }
        if (withServerLevel)
        {
            File.Copy(Path.Combine(source, "levels/Level1.json"), Path.Combine(source, $"levels/{ServerLevel}.json"));
            File.Copy(Path.Combine(source, "Assets/Txt/points/PointLevel1.txt"), Path.Combine(source, $"Assets/Txt/points/Point{ServerLevel}.txt"));
            var maps = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "Text/Maps.json")))!.AsArray();
            maps.Add(new JsonObject
            {
                ["_Leve"] = 7, ["_SceneName"] = ServerLevel, ["_StarNum"] = 0, ["_BastTime"] = 0,
                ["_imgPath"] = "level1", ["_Gold"] = 2000, ["_IsLock"] = true,
            });
            File.WriteAllText(Path.Combine(source, "Text/Maps.json"), maps.ToJsonString());
            var version = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "Text/Version.json")))!.AsObject();
            version["_Maps"] = version["_Maps"]!.GetValue<int>() + 1;
            File.WriteAllText(Path.Combine(source, "Text/Version.json"), version.ToJsonString());
        }
        Folder = Path.Combine(m_Root, "published");
        Catalog = ContentPublisher.Publish(source, Folder);
    }

    /// <summary>The published folder: catalog.json and the delivered files.</summary>
    public string Folder { get; }

    public ContentCatalog Catalog { get; }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);
}
