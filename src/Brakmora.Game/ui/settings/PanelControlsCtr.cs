using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Input;
using Devices = Brakmora.Engine.Input.Input;

namespace Brakmora.UI;

/// <summary>
/// The controls page "PanelControls" of the settings: every race and menu action with two
/// keys and two gamepad inputs. Activating a slot waits for the next input: a key for a key
/// slot, a button, trigger or stick direction for a gamepad slot; Escape cancels, Delete
/// removes what the slot holds. An input another action of the same context uses is refused,
/// naming that action, unless the player confirms a swap ("PanelConfirm"). The rules of
/// <see cref="BindingContext"/> hold throughout (pause and back stay reachable). Also: reset to
/// the defaults per device, the stick dead zone, the gamepad's name, and a live line saying
/// what the input held now does. Changes apply at once and are saved when the page closes.
/// </summary>
public class PanelControlsCtr : Behaviour, ICancelHandler
{
    private const string Hint = "Choose a slot, then press the input for it (Delete removes it, Esc cancels)";

    private const string NoGamepad = "No gamepad";
    private const string Waiting = "...";

    public Text? _TxStatus;
    public Text? _TxPressed;
    public Text? _TxGamepad;
    public Text? _TxDeadZone;
    public Slider? _SliderDeadZone;
    public SceneObject? _PanelConfirm;
    public Text? _TxConfirm;

    /// <summary>Every slot of the page, race actions first.</summary>
    public BindingCell[] _Cells = [];

    private readonly char[] m_Pressed = new char[160];
    private int m_Capturing = -1;
    private int m_Confirming = -1;
    private InputBinding m_Offered;
    private string? m_Conflict;
    private string? m_ShownGamepad;
    private bool m_GamepadShown;
    private bool m_Changed;

    /// <summary>The slot waiting for its input, or −1.</summary>
    public int Capturing => m_Capturing;

    /// <summary>Shows the page as the bindings stand.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        _PanelConfirm?.SetActive(false);
        SetStatus(Hint);
        _SliderDeadZone?.SetValueWithoutNotify(ControlBindings.StickDeadZone);
        ShowDeadZone();
        RefreshCells();
    }

    /// <summary>Waits for the input of slot <paramref name="cell"/>; another slot's wait ends.</summary>
    public void OnClickCell(int cell)
    {
        StopCapture();
        m_Capturing = cell;
        Devices.BeginCapture();
        var target = _Cells[cell];
        target.Label.Value = Waiting;
        SetStatus(Prompt(target));
    }

    /// <summary>Swaps the offered input with the action that had it, if the rules allow.</summary>
    public void OnClickSwap()
    {
        if (m_Confirming < 0)
            return;
        var cell = _Cells[m_Confirming];
        var change = cell.Context.Swap(cell.Action, cell.Device, cell.Slot, m_Offered);
        CloseConfirm();
        Report(cell, change, change.Outcome == BindingOutcome.Done ? "binding swapped" : "binding refused");
    }

    /// <summary>Keeps the bindings as they were: the offered input stays with the action that has it.</summary>
    public void OnClickKeep()
    {
        if (m_Confirming < 0)
            return;
        var message = m_Conflict ?? "";
        CloseConfirm();
        Log.Info($"binding refused: {message}");
        SetStatus($"{message}: nothing changed");
    }

    public void OnClickResetKeyboard() => Reset(BindingDevice.Keyboard);

    public void OnClickResetGamepad() => Reset(BindingDevice.Gamepad);

    public void OnValueChangeDeadZone(float value)
    {
        ControlBindings.SetStickDeadZone(value);
        m_Changed = true;
        ShowDeadZone();
    }

    /// <summary>Leaves the page, saving what changed.</summary>
    public void OnClickBack()
    {
        StopCapture();
        CloseConfirm();
        if (m_Changed)
        {
            m_Changed = false;
            if (ControlBindings.Save())
                Log.Info("key bindings saved");
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Escape or B (outside a wait, which takes them as its input) leaves the page.</summary>
    public void OnCancel() => OnClickBack();

    protected override void OnDisable() => StopCapture();

    protected override void Update()
    {
        if (m_Capturing >= 0 && Devices.TryTakeCapture(out var binding))
            Caught(binding);
        ShowGamepad();
        ShowPressed();
    }

    private void Caught(InputBinding binding)
    {
        var index = m_Capturing;
        var cell = _Cells[index];
        if (binding == InputBinding.Of(Key.Escape))
        {
            StopCapture();
            SetStatus($"{cell.Context.LabelOf(cell.Action)}: nothing changed");
            return;
        }
        if (binding == InputBinding.Of(Key.Delete))
        {
            StopCapture();
            Report(cell, cell.Context.Clear(cell.Action, cell.Device, cell.Slot), "binding removed");
            return;
        }
        // F11 is the window's full-screen key; an input of the other device is not for this slot.
        if (binding == InputBinding.Of(Key.F11) || binding.Device != cell.Device)
        {
            Devices.BeginCapture();
            SetStatus(Prompt(cell));
            return;
        }
        StopCapture();
        var change = cell.Context.Assign(cell.Action, cell.Device, cell.Slot, binding);
        if (change.Outcome != BindingOutcome.Conflict)
        {
            Report(cell, change, "binding set");
            return;
        }
        Log.Info($"binding conflict: {change.Message} ({cell.Describe()})");
        m_Confirming = index;
        m_Offered = binding;
        m_Conflict = change.Message;
        if (_TxConfirm != null)
            _TxConfirm.Value = $"{change.Message}.\nSwap the two?";
        SetStatus(change.Message);
        _PanelConfirm?.SetActive(true);
    }

    private void Report(BindingCell cell, BindingChange change, string what)
    {
        if (change.Outcome == BindingOutcome.Done)
        {
            m_Changed = true;
            ControlBindings.Apply();
            Log.Info($"{what}: {change.Message} ({cell.Describe()})");
        }
        else
        {
            Log.Info($"binding refused: {change.Message} ({cell.Describe()})");
        }
        SetStatus(change.Message);
        RefreshCells();
    }

    private void Reset(BindingDevice device)
    {
        StopCapture();
        ControlBindings.Race.Reset(device);
        ControlBindings.Menu.Reset(device);
        ControlBindings.Apply();
        m_Changed = true;
        var name = device == BindingDevice.Keyboard ? "keyboard" : "gamepad";
        Log.Info($"bindings reset to defaults: {name}");
        SetStatus($"The {name} has its default bindings");
        RefreshCells();
    }

    private void StopCapture()
    {
        if (m_Capturing < 0)
            return;
        var cell = _Cells[m_Capturing];
        m_Capturing = -1;
        Devices.CancelCapture();
        cell.Label.Value = cell.Binding.DisplayName;
    }

    private void CloseConfirm()
    {
        m_Confirming = -1;
        m_Conflict = null;
        _PanelConfirm?.SetActive(false);
    }

    private void RefreshCells()
    {
        foreach (var cell in _Cells)
            cell.Label.Value = cell.Binding.DisplayName;
    }

    private static string Prompt(BindingCell cell) =>
        cell.Device == BindingDevice.Keyboard
            ? $"Press a key for {cell.Context.LabelOf(cell.Action)} (Delete removes, Esc cancels)"
            : $"Press a gamepad button, trigger or stick for {cell.Context.LabelOf(cell.Action)} (Delete removes, Esc cancels)";

    private void SetStatus(string message)
    {
        if (_TxStatus != null)
            _TxStatus.Value = message;
    }

    private void ShowDeadZone()
    {
        if (_TxDeadZone != null)
            _TxDeadZone.Value = ((int)MathF.Round(ControlBindings.StickDeadZone * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    // The name changes only when a pad is plugged in or pulled out: the text is made then.
    private void ShowGamepad()
    {
        var name = Devices.GamepadConnected ? Devices.GamepadName : null;
        if (m_GamepadShown && ReferenceEquals(name, m_ShownGamepad))
            return;
        m_GamepadShown = true;
        m_ShownGamepad = name;
        if (_TxGamepad != null)
            _TxGamepad.Value = name == null ? NoGamepad : name.Length > 0 ? name : "Gamepad";
    }

    // "pressed: RT 62% -> accelerate (race)", written into a buffer every frame without a string.
    private void ShowPressed()
    {
        if (_TxPressed == null)
            return;
        var line = new Line(m_Pressed);
        line.Add("pressed: ");
        if (!Devices.TryGetHeld(out var held))
        {
            line.Add("nothing");
            _TxPressed.SetValue(line.Text);
            return;
        }
        line.Add(held.DisplayName);
        if (held.Kind == BindingKind.Axis)
        {
            line.Add(" ");
            line.Add((int)MathF.Round(Devices.GetValue(held) * 100f));
            line.Add("%");
        }
        line.Add(" -> ");
        var any = Add(ref line, ControlBindings.Race, held, first: true);
        any |= Add(ref line, ControlBindings.Menu, held, first: !any);
        if (!any)
            line.Add("nothing");
        _TxPressed.SetValue(line.Text);
    }

    private static bool Add(ref Line line, BindingContext context, InputBinding held, bool first)
    {
        var action = context.Map.Find(held, out _);
        if (action < 0)
            return false;
        if (!first)
            line.Add(", ");
        line.Add(context.LabelOf(action));
        line.Add(" (");
        line.Add(context.Name);
        line.Add(")");
        return true;
    }

    /// <summary>Characters written one after the other into a buffer, cut at its end.</summary>
    private ref struct Line
    {
        private readonly Span<char> m_Buffer;
        private int m_Length;

        public Line(Span<char> buffer)
        {
            m_Buffer = buffer;
            m_Length = 0;
        }

        public readonly ReadOnlySpan<char> Text => m_Buffer[..m_Length];

        public void Add(ReadOnlySpan<char> text)
        {
            var count = Math.Min(text.Length, m_Buffer.Length - m_Length);
            text[..count].CopyTo(m_Buffer[m_Length..]);
            m_Length += count;
        }

        public void Add(int number)
        {
            if (number.TryFormat(m_Buffer[m_Length..], out var written, provider: CultureInfo.InvariantCulture))
                m_Length += written;
        }
    }
}
