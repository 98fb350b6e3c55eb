using Brakmora.Engine;

namespace KartGame.Track;

/// <summary>
/// Records the pose of the kart it sits on at every physics step between <see cref="Begin"/> and
/// <see cref="End"/>, into buffers made once, so that a race costs no allocation while it runs.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    private readonly Vec3f[] m_Positions = new Vec3f[GhostFile.k_MaxSamples];
    private readonly Quatf[] m_Rotations = new Quatf[GhostFile.k_MaxSamples];
    private int m_Count;
    private float m_StepSeconds;

    public bool IsRecording { get; private set; }

    public int SampleCount => m_Count;

    /// <summary>The race ended last, or null while recording or when it was too short to replay.</summary>
    public GhostFile? Recording { get; private set; }

    /// <summary>Starts a new recording at the kart's pose now; call it as the race starts.</summary>
    public void Begin()
    {
        Recording = null;
        m_Count = 0;
        m_StepSeconds = Time.FixedDeltaTime;
        IsRecording = true;
        Sample();
    }

    /// <summary>Stops recording and keeps the race with its time, for <see cref="GhostFile.SaveIfBetter"/>.</summary>
    public void End(float raceTime)
    {
        if (!IsRecording)
            return;
        IsRecording = false;
        Recording = m_Count >= 2 && float.IsFinite(raceTime) && raceTime > 0f
            ? new GhostFile(m_StepSeconds, raceTime, m_Positions.AsSpan(0, m_Count).ToArray(), m_Rotations.AsSpan(0, m_Count).ToArray())
            : null;
    }

    protected override void FixedUpdate()
    {
        if (IsRecording)
            Sample();
    }

    // Past the buffer's end the ghost keeps the race's first ten minutes.
    private void Sample()
    {
        if (m_Count == m_Positions.Length)
            return;
        m_Positions[m_Count] = Transform.Position;
        m_Rotations[m_Count] = Quatf.Normalize(Transform.Rotation);
        m_Count++;
    }
}
