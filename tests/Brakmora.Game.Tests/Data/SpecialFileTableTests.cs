using Brakmora.AI;
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Loading;
using Brakmora.Platform.Ads;
using Brakmora.Platform.ContentDelivery;
using Brakmora.Templates;
using Brakmora.UI;
using KartGame.Track;

namespace Brakmora.Game.Tests.Data;

/// <summary>
/// Every kind of file the game reads, each with what a hostile user or a broken disk leaves in
/// its place: the read ends in bounded time, nothing escapes it, a log line names the file, the
/// game goes on with its fallback, and a file of the player's is moved aside.
/// </summary>
public sealed class SpecialFileTableTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly string m_PreviousContent = Resources.ContentRoot;
    private readonly string m_ContentRoot = Path.Combine(Path.GetTempPath(), "brakmora-tests", "content-" + Guid.NewGuid().ToString("N"));
    private readonly object m_Gate = new();
    private readonly List<(LogLevel Level, string Message)> m_Log = new();

    public SpecialFileTableTests()
    {
        GameContent.Register();
        // The whole content folder, so that any shipped file can be replaced.
        CopyFolder(m_PreviousContent, m_ContentRoot);
        Resources.ContentRoot = m_ContentRoot;
        Log.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLogged;
        Resources.ContentRoot = m_PreviousContent;
        Directory.Delete(m_ContentRoot, recursive: true);
        m_Host.Dispose();
        m_Data.Dispose();
    }

    /// <summary>How one kind of file is read and what the game has when it cannot be.</summary>
    private sealed record Kind(
        string Name,
        Func<SpecialFileTableTests, string> PathOf,
        long TooLarge,
        Action<SpecialFileTableTests> ReadAndCheckFallback,
        bool MovedAside = true,
        bool Read = true,
        OddEntry[]? Silent = null);

    private static readonly Kind[] Kinds =
    [
        new("playInfo.json", t => t.m_Data.PathOf(DataFile.PlayInfo), DataFile.MaxBytes, _ =>
        {
            var info = Fresh()._PlayInfo;
            Assert.Equal((1, 100), (info._Level, info._Gold));
        }),
        new("playSet.json", t => t.m_Data.PathOf(DataFile.PlaySet), DataFile.MaxBytes, _ =>
            Assert.Equal("{\"_Music\":true,\"_Sound\":true,\"_ReveseCamera\":false,\"_Controller\":0,\"_SensitiveControl\":5}", JsonHelper.toJson(Fresh()._PlaySet))),
        new("maps.json", t => t.m_Data.PathOf(DataFile.Maps), DataFile.MaxBytes, _ =>
            Assert.Equal(Shipped<MapModel>(ShippedText.Maps), JsonHelper.toJsonArray(Fresh().GetMaps()))),
        new("cars.json", t => t.m_Data.PathOf(DataFile.Cars), DataFile.MaxBytes, _ =>
            Assert.Equal(Shipped<CarModel>(ShippedText.Cars), JsonHelper.toJsonArray(Fresh().GetCars()))),
        new("version.json", t => t.m_Data.PathOf(DataFile.Version), DataFile.MaxBytes, _ =>
            Assert.Equal(JsonHelper.toJson(ShippedText.Read(ShippedText.Version, JsonHelper.getJson<VersionModel>)), JsonHelper.toJson(Fresh().GetVersion()))),
        new("desktop.json", t => t.m_Data.PathOf(DesktopSettings.File), DataFile.MaxBytes, _ =>
        {
            DesktopSettings.ResetCurrent();
            Assert.Equal(JsonHelper.toJson(new DesktopSettings()), JsonHelper.toJson(DesktopSettings.Current));
        }),
        new("ads.json", t => t.m_Data.PathOf(AdConfig.OverrideFile), Resources.MaxTextBytes, t =>
        {
            var config = AdConfig.Load();
            Assert.Equal(t.m_ShippedAds!.Rewarded("double_gold"), config.Rewarded("double_gold"));
            Assert.Equal(t.m_ShippedAds.Interstitial("race_end"), config.Interstitial("race_end"));
        }),
        new("lap record", _ => TrackRecord.FilePath("Level1", 2), TrackRecordFile.k_MaxReadBytes, _ =>
            Assert.Equal(float.PositiveInfinity, TrackRecord.Load("Level1", 2, 5f).time)),
        new("ghost", _ => GhostFile.FilePath("Level1", 2), GhostFile.k_MaxFileBytes, _ =>
            Assert.Null(GhostFile.Load("Level1", 2))),
        new("cached level", t => Path.Combine(t.m_Cache!.Folder, "levels/Level1.json"), ContentCatalogJson.MaxFileSize, t =>
        {
            // The cache does not hold it as the catalogue gives it, so it is fetched again.
            Assert.False(t.m_Cache!.Holds(t.m_CachedLevel!));
        }, MovedAside: false, Silent: [OddEntry.TooLarge]), // a file of another size is an older version
        new("level", t => Path.Combine(t.m_ContentRoot, "levels/Level1.json"), ContentCatalogJson.MaxFileSize, _ =>
        {
            // Left out of the catalogue of the content folder, and refused by name when raced.
            Assert.DoesNotContain(ContentLayout.Build(Resources.ContentRoot, hashes: false).Entries, e => e.Address == "Level1");
            Assert.Contains("levels/Level1", Assert.Throws<ContentException>(() => LevelReader.Load("Level1")).Message);
        }, MovedAside: false),
        new("shipped path file", t => Path.Combine(t.m_ContentRoot, PointRecordCtr.FilePath + "Level1.txt"), Resources.MaxTextBytes, _ =>
            Assert.Null(PathFile.Load(PointRecordCtr.FilePath + "Level1")), MovedAside: false),
        new("recorded path file", t => Path.Combine(t.m_ContentRoot, PointRecordCtr.FilePath + SceneManager.ActiveScene.Name + ".txt"), Resources.MaxTextBytes, t =>
        {
            var recorder = new SceneObject("recorder").AddComponent<PointRecordCtr>();
            recorder.outputFolder = t.m_ContentRoot;
            t.m_Host.Step();
            // Recording starts into a new file, the first line.
            Assert.Equal((0, 1), (recorder._Index, recorder._MaxLegth));
        }),
        new("picture", t => Path.Combine(t.m_ContentRoot, "Sprites/level1.png"), Resources.MaxPictureBytes, _ =>
            Assert.Null(Resources.TryLoad<Sprite>("Sprites/level1")), MovedAside: false),
        new("sound", t => Path.Combine(t.m_ContentRoot, SoundBank.ButtonPath + ".wav"), Resources.MaxSoundBytes, _ =>
            // The game's sounds are made in code: a file in their place is never opened.
            Assert.True(Resources.IsRegistered<AudioClip>(SoundBank.ButtonPath) && Resources.Load<AudioClip>(SoundBank.ButtonPath) != null),
            MovedAside: false, Read: false),
    ];

    // Set by the kinds that need them before the odd entry is made.
    private AdConfig? m_ShippedAds;
    private ContentCache? m_Cache;
    private ContentFile? m_CachedLevel;

    public static TheoryData<string, OddEntry> EveryKindEvenForRoot
    {
        get
        {
            var rows = new TheoryData<string, OddEntry>();
            foreach (var kind in Kinds)
            {
                foreach (var odd in OddEntries.EvenForRoot)
                    rows.Add(kind.Name, odd);
            }
            return rows;
        }
    }

    public static TheoryData<string> EveryKind => new(Kinds.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(EveryKindEvenForRoot))]
    public void A_special_file_in_place_of_one_the_game_reads_is_named_and_the_game_goes_on(string kind, OddEntry odd) =>
        Check(Array.Find(Kinds, k => k.Name == kind)!, odd);

    [NotRootTheory]
    [MemberData(nameof(EveryKind))]
    public void A_file_that_may_not_be_read_is_named_and_the_game_goes_on(string kind) =>
        Check(Array.Find(Kinds, k => k.Name == kind)!, OddEntry.Unreadable);

    private void Check(Kind kind, OddEntry odd)
    {
        m_ShippedAds = AdConfig.Load();
        m_Cache = new ContentCache(Path.Combine(m_Data.Root, "cache"));
        var level = File.ReadAllBytes(Path.Combine(m_ContentRoot, "levels/Level1.json"));
        m_CachedLevel = new ContentFile("levels/Level1.json", "levels/Level1.json", level.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(level)));
        var path = kind.PathOf(this);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        OddEntries.Make(odd, path, kind.TooLarge);
        Resources.ClearCache();
        lock (m_Gate)
            m_Log.Clear();

        WithinBound(() => kind.ReadAndCheckFallback(this), path, $"{kind.Name} as {odd}");

        var named = Logged().Where(l => l.Message.Contains(path) || l.Message.Contains(Relative(path))).ToArray();
        if (kind.Read && !(kind.Silent ?? []).Contains(odd))
            Assert.True(named.Length > 0, $"{kind.Name} as {odd}: no log line names it; logged: {string.Join(" | ", Logged().Select(l => l.Message))}");
        else if (!kind.Read)
            Assert.Empty(named);
        Assert.DoesNotContain(Logged(), l => l.Message.Contains("   at "));
        if (kind.MovedAside)
            Assert.True(RegularFile.EntryExists(path + ".bad"), $"{kind.Name} as {odd} was not moved aside");
    }

    // Runs on a thread of its own, so a read that blocks fails the row instead of the run.
    private static void WithinBound(Action read, string path, string what)
    {
        Exception? escaped = null;
        var thread = new Thread(() =>
        {
            try
            {
                read();
            }
            catch (Exception e)
            {
                escaped = e;
            }
        })
        { IsBackground = true };
        thread.Start();
        if (!thread.Join(Bound))
        {
            // A reader blocked on a FIFO is let go by a writer.
            try
            {
                new FileStream(path, FileMode.Open, FileAccess.Write).Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            Assert.Fail($"{what}: the read did not end within {Bound.TotalSeconds} s");
        }
        if (escaped != null)
            throw new Xunit.Sdk.XunitException($"{what}: {escaped}");
    }

    // A fresh game state over the same data directory, as at the next start.
    private static GameHelpCtr Fresh()
    {
        GameHelpCtr.ResetInstance();
        return GameHelpCtr.GetInstance();
    }

    private static string Shipped<T>(string resource)
        where T : class => JsonHelper.toJsonArray(ShippedText.Read(resource, JsonHelper.getJsonArray<T>));

    // Shipped resources are named in messages by their path below the content folder.
    private string Relative(string path) =>
        path.StartsWith(m_ContentRoot, StringComparison.Ordinal) ? Path.ChangeExtension(Path.GetRelativePath(m_ContentRoot, path), null) : path;

    private (LogLevel Level, string Message)[] Logged()
    {
        lock (m_Gate)
            return m_Log.ToArray();
    }

    private void OnLogged(LogLevel level, string message)
    {
        if (level is LogLevel.Warning or LogLevel.Error)
        {
            lock (m_Gate)
                m_Log.Add((level, message));
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
