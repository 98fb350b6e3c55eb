using System.Numerics;

namespace Brakmora.Engine.Input;

/// <summary>
/// What the devices report at one moment: held keys and buttons, the pointer, the touch points
/// and the raw gamepad axes. Positions are window pixels (origin top-left, y down). Filled by an
/// <see cref="IInputBackend"/>; main thread only.
/// </summary>
public sealed class InputState
{
    /// <summary>Touch points beyond this many are ignored.</summary>
    public const int MaxTouches = 10;

    private static readonly int s_KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int s_MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    private static readonly int s_GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] m_Keys = new bool[s_KeyCount];
    private readonly bool[] m_MouseButtons = new bool[s_MouseButtonCount];
    private readonly bool[] m_GamepadButtons = new bool[s_GamepadButtonCount];
    private readonly int[] m_TouchIds = new int[MaxTouches];
    private readonly Vector2[] m_TouchPositions = new Vector2[MaxTouches];

    public Vector2 MousePosition { get; set; }

    /// <summary>Whether there is a mouse at all: a window has one; a script has one once it used it.</summary>
    public bool MousePresent { get; set; }

    /// <summary>Wheel notches turned since the previous frame; positive when turned away from the user.</summary>
    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>The connected gamepad's name as its driver reports it; "" when none is connected or it gives none.</summary>
    public string GamepadName { get; set; } = "";

    /// <summary>Left stick, each axis −1..1, x right, y up (pushed away from the player); no dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Right stick, each axis −1..1, x right, y up; no dead zone.</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>Left trigger, 0 (released) to 1 (fully pulled).</summary>
    public float LeftTrigger { get; set; }

    /// <summary>Right trigger, 0 (released) to 1 (fully pulled).</summary>
    public float RightTrigger { get; set; }

    public int TouchCount { get; private set; }

    public bool IsHeld(Key key) => m_Keys[(int)key];

    public void SetHeld(Key key, bool held) => m_Keys[(int)key] = held;

    public bool IsHeld(MouseButton button) => m_MouseButtons[(int)button];

    public void SetHeld(MouseButton button, bool held) => m_MouseButtons[(int)button] = held;

    public bool IsHeld(GamepadButton button) => m_GamepadButtons[(int)button];

    public void SetHeld(GamepadButton button, bool held) => m_GamepadButtons[(int)button] = held;

    public int GetTouchId(int index) => m_TouchIds[CheckTouchIndex(index)];

    public Vector2 GetTouchPosition(int index) => m_TouchPositions[CheckTouchIndex(index)];

    /// <summary>Index of the touch with this id, or −1.</summary>
    public int FindTouch(int id)
    {
        for (var i = 0; i < TouchCount; i++)
        {
            if (m_TouchIds[i] == id)
                return i;
        }
        return -1;
    }

    /// <summary>Adds a touch point, or moves it if its id is already down; ignored past <see cref="MaxTouches"/>.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        var index = FindTouch(id);
        if (index < 0)
        {
            if (TouchCount == MaxTouches)
                return;
            index = TouchCount++;
            m_TouchIds[index] = id;
        }
        m_TouchPositions[index] = position;
    }

    public void RemoveTouch(int id)
    {
        var index = FindTouch(id);
        if (index < 0)
            return;
        TouchCount--;
        for (var i = index; i < TouchCount; i++)
        {
            m_TouchIds[i] = m_TouchIds[i + 1];
            m_TouchPositions[i] = m_TouchPositions[i + 1];
        }
    }

    public void Clear()
    {
        Array.Clear(m_Keys);
        Array.Clear(m_MouseButtons);
        Array.Clear(m_GamepadButtons);
        TouchCount = 0;
        MousePosition = Vector2.Zero;
        MousePresent = false;
        MouseWheel = 0f;
        GamepadConnected = false;
        GamepadName = "";
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        LeftTrigger = 0f;
        RightTrigger = 0f;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.m_Keys, m_Keys, m_Keys.Length);
        Array.Copy(other.m_MouseButtons, m_MouseButtons, m_MouseButtons.Length);
        Array.Copy(other.m_GamepadButtons, m_GamepadButtons, m_GamepadButtons.Length);
        Array.Copy(other.m_TouchIds, m_TouchIds, MaxTouches);
        Array.Copy(other.m_TouchPositions, m_TouchPositions, MaxTouches);
        TouchCount = other.TouchCount;
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
        GamepadName = other.GamepadName;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        LeftTrigger = other.LeftTrigger;
        RightTrigger = other.RightTrigger;
    }

    private int CheckTouchIndex(int index) =>
        (uint)index < (uint)TouchCount ? index : throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {TouchCount}");
}
