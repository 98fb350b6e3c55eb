using Brakmora.AI;
using AIDriver = Brakmora.AI.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using Brakmora.Game.Tests.Loading;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.AI;

/// <summary>
/// A headless flat world with its own content folder for path files, in which computer drivers
/// take karts; the error lines logged meanwhile are kept.
/// </summary>
internal sealed class AIWorld : IDisposable
{
    public const string Scene = "Untitled";

    private readonly string m_PreviousContent;

    public AIWorld()
    {
        Karts = new KartScenario();
        m_PreviousContent = Resources.ContentRoot;
        ContentRoot = Path.Combine(Path.GetTempPath(), "brakmora-tests", "ai-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Resources.ContentRoot = ContentRoot;
        Errors = new LoggedErrors();
        TrackPieces.Flat("ground", Vec3f.Zero, 600f, 600f, 12, 12);
    }

    public KartScenario Karts { get; }

    public LoggedErrors Errors { get; }

    public string ContentRoot { get; }

    /// <summary>The address the drivers of this scene load their lines from.</summary>
    public static string Address => PointRecordCtr.FilePath + Scene;

    /// <summary>Ships a path file for this scene with the given text.</summary>
    public void ShipPathText(string text, string extension = ".json")
    {
        var file = Path.Combine(ContentRoot, Address + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Resources.ClearCache();
    }

    public void ShipPaths(params Vec3f[][] lines)
    {
        var content = new PointRecordCtr.Paths();
        foreach (var line in lines)
            content.paths.Add(new PointRecordCtr.Path { points = line.ToList() });
        ShipPathText(PathFile.ToJson(content));
    }

    /// <summary>A kart at <paramref name="groundPoint"/> facing <paramref name="yawDegrees"/> from +z, driven by a new computer driver.</summary>
    public (AIDriver Driver, KartMovement Kart) AddDriver(Vec3f groundPoint, float yawDegrees = 0f)
    {
        var (kart, _) = Karts.AddKart(groundPoint, yawDegrees);
        var driver = new SceneObject("AI").AddComponent<AIDriver>();
        driver.random = new Random(1);
        driver.DriveCar(kart);
        return (driver, kart);
    }

    public void Dispose()
    {
        Errors.Dispose();
        Karts.Dispose();
        Resources.ContentRoot = m_PreviousContent;
        Directory.Delete(ContentRoot, recursive: true);
    }
}
