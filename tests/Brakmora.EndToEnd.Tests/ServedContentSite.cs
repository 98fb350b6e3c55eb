using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// The game's content plus a level only the server has (<see cref="ServerLevel"/>, a copy of
/// Level1), published once with the real publish-content command and served on loopback by the
/// static content server; beside it the same content with a hostile catalogue, on a second server.
/// </summary>
public sealed class ServedContentSite : IDisposable
{
    public const string ServerLevel = "Level7";

    /// <summary>What the hostile catalogue's entries would write if their names were trusted.</summary>
    public static readonly byte[] Payload = Encoding.UTF8.GetBytes("escaped from the cache\n");

    private static readonly TimeSpan PublishTimeout = TimeSpan.FromSeconds(60);

    private readonly ContentServer m_Server;
    private readonly ContentServer m_HostileServer;

    public ServedContentSite()
    {
        Root = Directory.CreateTempSubdirectory("brakmora-e2e-served-").FullName;
        var source = Path.Combine(Root, "source");
        CopySource(source);
        Published = Path.Combine(Root, "published");
        Publish(source, Published);
        Catalog = ContentCatalogJson.Read(File.ReadAllBytes(Path.Combine(Published, ContentCatalog.FileName)), Published);
        m_Server = ContentServer.ServeFolder(Published, 0);
        m_HostileServer = ContentServer.ServeFolder(PublishHostile(Path.Combine(Root, "hostile")), 0);
    }

    public string Root { get; }

    public string Published { get; }

    public ContentCatalog Catalog { get; }

    public string BaseAddress => m_Server.BaseAddress.AbsoluteUri;

    public string HostileAddress => m_HostileServer.BaseAddress.AbsoluteUri;

    /// <summary>Names in the hostile catalogue that lead out of a cache at data/cache under a test's folder.</summary>
    public static string[] HostileNames(string absolute) => ["../../escape.json", "levels/../../../escape.json", absolute];

    /// <summary>A fresh data directory, two levels below the test's own folder so a climbing name has somewhere to land.</summary>
    public string NewDataDir() => Path.Combine(Directory.CreateTempSubdirectory("brakmora-e2e-run-").FullName, "data");

    public void Dispose()
    {
        m_Server.Dispose();
        m_HostileServer.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    public static string Sha(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    // The delivered part of the shipped content, and the server's own level in the level list.
    private static void CopySource(string source)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "levels", "Assets/Txt/points", "Text", "Sprites" })
        {
            Directory.CreateDirectory(Path.Combine(source, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder)))
                File.Copy(file, Path.Combine(source, folder, Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(source, "levels/Level1.json"), Path.Combine(source, $"levels/{ServerLevel}.json"));
        File.Copy(Path.Combine(source, "Assets/Txt/points/PointLevel1.txt"), Path.Combine(source, $"Assets/Txt/points/Point{ServerLevel}.txt"));
        var mapsPath = Path.Combine(source, "Text/Maps.json");
        var maps = JsonNode.Parse(File.ReadAllText(mapsPath))!.AsArray();
        maps.Add(new JsonObject
        {
            ["_Leve"] = 7, ["_SceneName"] = ServerLevel, ["_StarNum"] = 0, ["_BastTime"] = 0,
            ["_imgPath"] = "level1", ["_Gold"] = 2000, ["_IsLock"] = true,
        });
        File.WriteAllText(mapsPath, maps.ToJsonString());
        var versionPath = Path.Combine(source, "Text/Version.json");
        var version = JsonNode.Parse(File.ReadAllText(versionPath))!.AsObject();
        version["_Maps"] = version["_Maps"]!.GetValue<int>() + 1;
        File.WriteAllText(versionPath, version.ToJsonString());
    }

    private static void Publish(string source, string output)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Brakmora.Tools.dll"), "publish-content", source, output })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(PublishTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("publish-content did not finish");
        }
        Assert.True(process.ExitCode == 0, $"publish-content failed: {stdout.Result}{stderr.Result}");
        Assert.Contains("published ", stdout.Result);
    }

    // The published content, with boot entries whose file names climb out of the cache or are
    // absolute. The files they name are served, with the size and hash the entries give.
    private string PublishHostile(string folder)
    {
        foreach (var file in Directory.GetFiles(Published, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(Published, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var absolute = Path.Combine(Root, "outside", "escape.json");
        foreach (var served in new[] { "escape.json", absolute.TrimStart('/') })
        {
            var path = Path.Combine(folder, served);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Payload);
        }
        var sha = Convert.ToHexStringLower(SHA256.HashData(Payload));
        var hostile = HostileNames(absolute).Select((name, i) => new ContentEntry(
            $"Text/Evil{i}", "text", [new ContentFile(name, $"Text/Evil{i}.json", Payload.Length, sha)], [], Boot: true));
        File.WriteAllBytes(Path.Combine(folder, ContentCatalog.FileName),
            ContentCatalogJson.Write(new ContentCatalog(Catalog.Version, [.. Catalog.Entries, .. hostile])));
        return folder;
    }
}
