using System.Security.Cryptography;
using System.Text.Json;
using Brakmora.AI;
using Brakmora.Data;
using Brakmora.Engine;
using KartGame.KartSystems;
using Brakmora.Levels;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>
/// What of a content folder is delivered by address, and under which names: each level file is
/// a race scene that depends on its computer drivers' path file and the wheel-light material
/// (made in code, so it has no files); the level list, the content version and the level
/// pictures are fetched at boot, since the menus show them before any level is started.
/// </summary>
public static class ContentLayout
{
    private const string LevelNames = "levels/";
    private const string PathNames = "points/";
    private const string TextNames = "text/";
    private const string PictureNames = "sprites/";
    private const string PictureFolder = "Sprites/";

    /// <summary>
    /// The catalogue of <paramref name="contentFolder"/>. With <paramref name="hashes"/> every
    /// file's SHA-256 is computed (for publishing); without, they are left empty (the shipped
    /// folder is read in place and never checked against them).
    /// </summary>
    public static ContentCatalog Build(string contentFolder, bool hashes, int version = 0)
    {
        var entries = new List<ContentEntry>
        {
            new(KartAnimation.LightMaterialAddress, "material", Array.Empty<ContentFile>(), Array.Empty<string>()),
        };
        var levels = Path.Combine(contentFolder, LevelReader.Folder);
        if (Directory.Exists(levels))
        {
            // Every entry, so that a directory or a special file in a level's place is named, not skipped.
            foreach (var file in Directory.GetFileSystemEntries(levels, "*.json").Order(StringComparer.Ordinal))
            {
                var scene = Path.GetFileNameWithoutExtension(file);
                var problem = ContentAddress.AddressProblem(scene) ?? ContentAddress.DeliveredFileProblem(LevelNames + Path.GetFileName(file));
                if (problem != null)
                {
                    // A stray file with an odd name costs that level, not the game.
                    Log.Error($"level file {file} is left out: {problem}");
                    continue;
                }
                var level = Describe(contentFolder, LevelReader.Folder + Path.GetFileName(file), LevelNames + Path.GetFileName(file), hashes);
                if (level == null)
                    continue;
                var dependencies = new List<string> { KartAnimation.LightMaterialAddress };
                var lines = PathFileOf(contentFolder, scene, hashes);
                if (lines != null)
                {
                    entries.Add(lines);
                    dependencies.Add(lines.Address);
                }
                entries.Add(new ContentEntry(scene, ContentEntry.SceneKind, new[] { level }, dependencies));
            }
        }
        foreach (var text in new[] { ShippedText.Maps, ShippedText.Version })
        {
            var path = text + ".json";
            if (RegularFile.EntryExists(Path.Combine(contentFolder, path)) && Describe(contentFolder, path, TextNames + Path.GetFileName(path), hashes) is { } described)
                entries.Add(new ContentEntry(text, "text", new[] { described }, Array.Empty<string>(), Boot: true));
        }
        foreach (var picture in LevelPictures(contentFolder))
        {
            var path = PictureFolder + picture + ".png";
            var name = PictureNames + picture + ".png";
            if (ContentAddress.DeliveredFileProblem(name) == null && RegularFile.EntryExists(Path.Combine(contentFolder, path))
                && Describe(contentFolder, path, name, hashes) is { } described)
                entries.Add(new ContentEntry(PictureFolder + picture, "sprite", new[] { described }, Array.Empty<string>(), Boot: true));
        }
        return new ContentCatalog(version, entries);
    }

    // Path files are read as their address plus ".json" or ".txt", whichever was shipped.
    private static ContentEntry? PathFileOf(string contentFolder, string scene, bool hashes)
    {
        var address = PointRecordCtr.FilePath + scene;
        foreach (var extension in new[] { ".json", ".txt" })
        {
            var path = address + extension;
            if (RegularFile.EntryExists(Path.Combine(contentFolder, path)))
            {
                var described = Describe(contentFolder, path, PathNames + Path.GetFileName(path), hashes);
                return described == null ? null : new ContentEntry(address, "text", new[] { described }, Array.Empty<string>());
            }
        }
        return null;
    }

    private static IEnumerable<string> LevelPictures(string contentFolder)
    {
        var maps = Path.Combine(contentFolder, ShippedText.Maps + ".json");
        if (!RegularFile.EntryExists(maps))
            return Array.Empty<string>();
        try
        {
            return JsonHelper.getJsonArray<MapModel>(System.Text.Encoding.UTF8.GetString(RegularFile.ReadAllBytes(maps, Resources.MaxTextBytes)))
                .Select(m => m._imgPath)
                .Where(p => !string.IsNullOrEmpty(p) && ContentAddress.AddressProblem(p) == null)
                .Select(p => p!)
                .Distinct(StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"level list {maps} is damaged, so no level pictures are delivered: {e.Message}");
            return Array.Empty<string>();
        }
    }

    // Null, after a warning naming it, for anything but a readable regular file: that file is left out.
    private static ContentFile? Describe(string contentFolder, string path, string name, bool hashes)
    {
        var file = Path.Combine(contentFolder, path);
        try
        {
            using var stream = RegularFile.OpenRead(file);
            var size = stream.Length;
            if (size > ContentCatalogJson.MaxFileSize)
                throw new IOException($"{file} is {size} bytes, more than the {ContentCatalogJson.MaxFileSize} a content file may have");
            var sha = hashes ? Convert.ToHexStringLower(SHA256.HashData(stream)) : "";
            return new ContentFile(name, path, size, sha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content file {file} is left out: {e.Message}");
            return null;
        }
    }
}
