using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Race;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// A new player at the keyboard, as a test driver: it holds Up and steers with Left and Right at
/// full lock, pressed or not, never drifting or boosting. It sees what a player sees: its car
/// and the road ahead, taken from the race's centre line. It looks at a point of the line some
/// metres ahead (farther the faster it goes), presses towards it once that point is off its
/// heading by more than a few degrees, and lets go once it is about straight again; and it acts
/// on what it saw a reaction time ago. The seed gives each beginner a look-ahead and thresholds of
/// its own, within what people do, and a little error in judging the angle.
/// </summary>
internal sealed class ScriptedBeginner
{
    public const float ReactionSeconds = 0.25f;

    private readonly ScriptedInputBackend m_Keys;
    private readonly Transform m_Car;
    private readonly Vec3f[] m_Points;
    private readonly float[] m_Along;
    private readonly float m_Length;
    private readonly CentreLine m_Line;
    private readonly Random m_Random;

    // What it decided on each of the last frames: −1 left, 0 straight, +1 right; acted on a reaction time later.
    private readonly int[] m_Seen;
    private int m_Frame;
    private int m_Wish;
    private int m_Pressed;
    private int m_Segment = -1;
    private Vec3f m_Last;

    /// <summary>Metres ahead it looks at a standstill, and the seconds of travel it adds to that.</summary>
    public float LookMetres { get; }

    public float LookSeconds { get; }

    /// <summary>Degrees off at which it presses, and within which it lets go.</summary>
    public float PressAngle { get; }

    public float ReleaseAngle { get; }

    /// <summary>Frames a steering key was held so far, and how often one was pressed.</summary>
    public int SteeringFrames { get; private set; }

    public int Presses { get; private set; }

    /// <summary>The farthest, in metres, it has been from the centre line.</summary>
    public float WidestOff { get; private set; }

    public ScriptedBeginner(ScriptedInputBackend keys, Transform car, CentreLine line, int seed, float frameSeconds)
    {
        m_Keys = keys;
        m_Car = car;
        m_Line = line;
        m_Random = new Random(seed);
        LookMetres = 8f + 4f * (float)m_Random.NextDouble();
        LookSeconds = 0.3f + 0.2f * (float)m_Random.NextDouble();
        PressAngle = 3f + 2f * (float)m_Random.NextDouble();
        ReleaseAngle = 1f + (float)m_Random.NextDouble();
        m_Seen = new int[Math.Max(1, (int)MathF.Round(ReactionSeconds / frameSeconds))];
        m_Points = line.Points.ToArray();
        m_Along = new float[m_Points.Length + 1];
        for (var i = 0; i < m_Points.Length; i++)
            m_Along[i + 1] = m_Along[i] + Vec3f.Distance(m_Points[i], m_Points[(i + 1) % m_Points.Length]);
        m_Length = m_Along[^1];
        m_Last = car.Position;
    }

    /// <summary>Holds Up from now on.</summary>
    public void Start() => m_Keys.Press(Key.UpArrow);

    /// <summary>Looks, decides and acts on what it saw a reaction time ago; call once before each frame.</summary>
    public void Frame(float frameSeconds)
    {
        var position = m_Car.Position;
        var speed = Vec3f.Distance(Flat(position), Flat(m_Last)) / frameSeconds;
        m_Last = position;
        var along = m_Line.Along(position, ref m_Segment, out var away);
        WidestOff = MathF.Max(WidestOff, away);
        var target = PointAt(along + LookMetres + LookSeconds * speed);
        // A person judges the angle to a few tenths of a degree at best.
        var off = SignedYaw(Flat(m_Car.Forward), Flat(target - position)) + 0.6f * ((float)m_Random.NextDouble() * 2f - 1f);
        if (m_Wish == 0 && MathF.Abs(off) > PressAngle)
            m_Wish = MathF.Sign(off);
        else if (m_Wish != 0 && (MathF.Abs(off) < ReleaseAngle || MathF.Sign(off) != m_Wish))
            m_Wish = MathF.Abs(off) > PressAngle ? MathF.Sign(off) : 0;

        var slot = m_Frame++ % m_Seen.Length;
        var acting = m_Seen[slot];
        m_Seen[slot] = m_Wish;
        Steer(acting);
    }

    private void Steer(int way)
    {
        if (way != 0)
            SteeringFrames++;
        if (way == m_Pressed)
            return;
        if (way != 0)
            Presses++;
        m_Keys.Release(Key.LeftArrow);
        m_Keys.Release(Key.RightArrow);
        if (way < 0)
            m_Keys.Press(Key.LeftArrow);
        else if (way > 0)
            m_Keys.Press(Key.RightArrow);
        m_Pressed = way;
    }

    // The point of the centre line `metres` along it from its first point, flat, round the loop.
    private Vec3f PointAt(float metres)
    {
        metres %= m_Length;
        if (metres < 0f)
            metres += m_Length;
        var i = Array.BinarySearch(m_Along, metres);
        if (i < 0)
            i = ~i - 1;
        i = Math.Clamp(i, 0, m_Points.Length - 1);
        var a = Flat(m_Points[i]);
        var b = Flat(m_Points[(i + 1) % m_Points.Length]);
        var span = m_Along[i + 1] - m_Along[i];
        return span > 1e-4f ? a + (b - a) * ((metres - m_Along[i]) / span) : a;
    }

    // Degrees `to` points right of `from`, −180 to 180.
    private static float SignedYaw(Vec3f from, Vec3f to) =>
        MathF.Atan2(from.Z * to.X - from.X * to.Z, from.X * to.X + from.Z * to.Z) / MathHelper.Deg2Rad;

    private static Vec3f Flat(Vec3f v) => new(v.X, 0f, v.Z);
}
