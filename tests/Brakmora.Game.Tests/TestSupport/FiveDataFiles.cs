using Brakmora.Data;
using Brakmora.Engine;

namespace Brakmora.Game.Tests.TestSupport;

/// <summary>The five data files, and the check that each is whole.</summary>
internal static class FiveDataFiles
{
    public static readonly string[] Names = [DataFile.Cars, DataFile.Maps, DataFile.PlayInfo, DataFile.PlaySet, DataFile.Version];

    public static TheoryData<string> Each => new(Names);

    /// <summary>
    /// Each of the five is a regular file (no link, no directory) of the strict form, with every
    /// key; with <paramref name="mayBeMissing"/>, those that are there.
    /// </summary>
    public static void AssertWhole(TempDataDir data, bool mayBeMissing = false)
    {
        foreach (var file in Names)
        {
            var path = data.PathOf(file);
            if (mayBeMissing && !RegularFile.EntryExists(path))
                continue;
            Assert.True(File.Exists(path) && new FileInfo(path).LinkTarget == null, $"{file} is not a regular file");
            var text = data.Read(file);
            var missing = file switch
            {
                DataFile.Cars => Lacking(JsonHelper.getJsonArray<CarModel>(text, car => car, out var lacking), lacking),
                DataFile.Maps => Lacking(JsonHelper.getJsonArray<MapModel>(text, map => map, out var lacking), lacking),
                DataFile.PlayInfo => Lacking(JsonHelper.getJson(text, () => new PlayInfo(), out var lacking), lacking),
                DataFile.PlaySet => Lacking(JsonHelper.getJson(text, () => new PlaySet(), out var lacking), lacking),
                _ => Lacking(JsonHelper.getJson(text, () => new VersionModel(), out var lacking), lacking),
            };
            Assert.True(missing.Length == 0, $"{file} lacks {string.Join(", ", missing)}");
        }
    }

    private static string[] Lacking(object read, string[] lacking) => read is Array { Length: 0 } ? ["every record"] : lacking;
}
