using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>A fresh data directory and a headless world stepped at <paramref name="frameSeconds"/> a frame, physics at 0.02 s.</summary>
internal sealed class GhostWorld(double frameSeconds = 0.02) : IDisposable
{
    public TempDataDir Data { get; } = new();

    public HeadlessHost Host { get; } = new(new VirtualClock(frameSeconds));

    /// <summary>The pose of a kart at step <paramref name="i"/> of the test path: a curve turning left as it climbs.</summary>
    public static (Vec3f Position, Quatf Rotation) PathAt(int i) =>
        (new Vec3f(i * 0.3f, MathF.Sin(i * 0.1f), i * 0.5f), Quatf.CreateFromAxisAngle(Vec3f.UnitY, i * 0.01f));

    /// <summary>A kart root with a recorder that drove the test path for <paramref name="steps"/> physics steps after <see cref="GhostRecorder.Begin"/>.</summary>
    public GhostRecorder Record(int steps, float raceTime)
    {
        var recorder = new SceneObject("car").AddComponent<GhostRecorder>();
        Place(recorder, 0);
        Host.Step();
        recorder.Begin();
        for (var i = 1; i <= steps; i++)
        {
            Place(recorder, i);
            Host.Step();
        }
        recorder.End(raceTime);
        return recorder;
    }

    public static void Place(Behaviour kart, int i)
    {
        var (position, rotation) = PathAt(i);
        kart.Transform.SetPositionAndRotation(position, rotation);
    }

    public void Dispose()
    {
        Host.Dispose();
        Data.Dispose();
    }
}
