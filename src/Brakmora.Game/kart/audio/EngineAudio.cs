using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace KartGame.KartSystems;

/// <summary>
/// A car's engine sound, synthesised sample by sample from four stroke sounds whose mix changes
/// at every stroke, at an engine speed that follows the kart's forward speed. Put it beside an
/// <see cref="AudioSource"/> that plays (no clip needed). Once per frame, on the main thread, it
/// reads the kart; its filter callback runs on the audio thread. The two share only
/// <c>m_LastRPM</c>, <c>m_DeltaRPM</c> and <c>m_Volume</c>, single floats written on the main
/// thread and read without locking: a buffer may see values of two different frames.
/// </summary>
public sealed class EngineAudio : Behaviour, IAudioFilter
{
    private const int RandomBufferLength = 97;

    // The synthesis clocks wrap at this many seconds: a power of two, longer than a mixing block.
    private const float ClockWrapSeconds = 0.0625f;

    /// <summary>The kart whose speed drives the engine (its movement component).</summary>
    [RequireInterface(typeof(IKartInfo))]
    public Component? kartInfo;

    /// <summary>Read-out: forward speed as a fraction of top speed, set every frame; negative when rolling backward.</summary>
    public float RPM;

    /// <summary>Engine speed at fraction 0, revolutions per minute.</summary>
    public float minRPM = 900f;

    /// <summary>Engine speed at fraction 1, revolutions per minute.</summary>
    public float maxRPM = 10000f;

    /// <summary>Amount of randomness in the stroke pattern.</summary>
    public float lumpyCamFactor = 0.05f;

    /// <summary>Volume at fraction 0.</summary>
    public float minVolume = 0.2f;

    /// <summary>Volume at fraction 1.</summary>
    public float maxVolume = 1.2f;

    /// <summary>Per-sample step of the smoothing that starts at each stroke change.</summary>
    public float strokeDamping = 0.1f;

    /// <summary>The four stroke sounds, in stroke order 0 to 3; the built-in ones unless the car brings its own.</summary>
    public Stroke intake = new(EngineStrokeSounds.Intake, 1f);

    public Stroke compression = new(EngineStrokeSounds.Compression, 1f);

    public Stroke combustion = new(EngineStrokeSounds.Combustion, 1f);

    public Stroke exhaust = new(EngineStrokeSounds.Exhaust, 1f);

    /// <summary>Map the speed fraction f to f³ before use.</summary>
    public bool usePow;

    private IKartInfo? m_KartInfo;

    // Synthesis time and the time of the next stroke, in seconds; audio thread.
    private float m_NextStrokeTime;
    private float m_Time;
    private float m_SecondsPerSample;
    private int m_Stroke;
    private readonly float[] m_RandomBuffer = new float[RandomBufferLength];

    // Written every frame on the main thread, read by the audio thread.
    private volatile float m_DeltaRPM;
    private volatile float m_LastRPM;

    private float m_LastSampleL;
    private float m_LastSampleR;
    private float m_Damper = 1f;

    // Written every frame on the main thread, read by the audio thread: 1 at normal speed, else 0.
    private volatile float m_Volume = 1f;

    protected override void OnCreate()
    {
        m_KartInfo = kartInfo as IKartInfo;
        if (m_KartInfo == null)
            Log.Warning($"{this}: kartInfo is not set to a kart (IKartInfo); the engine idles");
        for (var i = 0; i < m_RandomBuffer.Length; i++)
            m_RandomBuffer[i] = Random.Shared.Next(-1, 1);
        intake.Init();
        compression.Init();
        combustion.Init();
        exhaust.Init();
        m_Time = 0f;
        m_Stroke = 0;
        m_SecondsPerSample = 1f / AudioMixer.SampleRate;
    }

    protected override void Update()
    {
        if (m_KartInfo != null)
        {
            var topSpeed = m_KartInfo.CurrentStats.topSpeed;
            // Stats without a top speed would make the fraction NaN, which never leaves the smoothing.
            var fraction = topSpeed > 0f ? m_KartInfo.LocalSpeed / topSpeed : 0f;
            RPM = fraction;
            var last = m_LastRPM;
            m_DeltaRPM = fraction - last;
            m_LastRPM = last + (fraction - last) * Math.Clamp(Time.DeltaTime * 100f, 0f, 1f);
        }
        m_Volume = Time.TimeScale < 1f ? 0f : 1f;
    }

    /// <summary>
    /// Adds the engine signal to <paramref name="data"/> (interleaved stereo) and applies the
    /// time-scale gate to the whole buffer; any other channel count is left untouched. Audio
    /// thread; allocates nothing.
    /// </summary>
    public void OnAudioFilterRead(float[] data, int channels)
    {
        if (channels != 2)
            return;
        var f = m_LastRPM;
        if (usePow)
            f = f * f * f;
        var clamped = Math.Clamp(f, 0f, 1f);
        var volume = minVolume + (maxVolume - minVolume) * clamped;
        var rpm = minRPM + (maxRPM - minRPM) * clamped;
        var strokeTime = 1f / (rpm / 60f + rpm / 60f);
        // Stroke timing wavers only while the engine slows down.
        var slowing = m_DeltaRPM < 0f ? 1f : 0f;
        var gate = m_Volume;

        for (var i = 0; i < data.Length; i += 2)
        {
            m_Time += m_SecondsPerSample;
            var noise = m_RandomBuffer[i % RandomBufferLength] * lumpyCamFactor;
            if (m_Time >= m_NextStrokeTime)
            {
                RewindStroke(m_Stroke);
                m_Damper = 0f;
                m_Stroke = (m_Stroke + 1) % 4;
                m_NextStrokeTime += strokeTime + strokeTime * noise * slowing;
            }

            var a = intake.Sample();
            var b = compression.Sample();
            var c = combustion.Sample();
            var d = exhaust.Sample();
            float left;
            float right;
            switch (m_Stroke)
            {
                case 0:
                    left = noise * a + c;
                    right = b + d;
                    break;
                case 1:
                    left = noise * b + d;
                    right = a + c;
                    break;
                case 2:
                    left = noise * c + d;
                    right = a + b;
                    break;
                default:
                    left = a + b;
                    right = noise * d + c;
                    break;
            }

            m_Damper = Math.Min(m_Damper + strokeDamping, 1f);
            left = m_LastSampleL + (left - m_LastSampleL) * m_Damper;
            right = m_LastSampleR + (right - m_LastSampleR) * m_Damper;
            var outL = Math.Clamp(volume * left, -1f, 1f);
            var outR = Math.Clamp(volume * right, -1f, 1f);
            data[i] = (outL + 0.75f * outR + data[i]) * gate;
            data[i + 1] = (outR + 0.75f * outL + data[i + 1]) * gate;
            m_LastSampleL = outL;
            m_LastSampleR = outR;
        }

        // A float clock loses precision as it grows (0.1 % per sample period past 0.5 s; past
        // 512 s it stops). Only the gap between the two clocks counts, so both move back together
        // by whole steps that are exact in binary, which keeps strokes to a fraction of a sample.
        if (m_Time >= ClockWrapSeconds)
        {
            var back = MathF.Floor(m_Time / ClockWrapSeconds) * ClockWrapSeconds;
            m_Time -= back;
            m_NextStrokeTime -= back;
        }
    }

    private void RewindStroke(int stroke)
    {
        switch (stroke)
        {
            case 0:
                intake.Reset();
                break;
            case 1:
                compression.Reset();
                break;
            case 2:
                combustion.Reset();
                break;
            default:
                exhaust.Reset();
                break;
        }
    }
}
