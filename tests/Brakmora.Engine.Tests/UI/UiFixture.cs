using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Input;
using Brakmora.Engine.UI;

/// <summary>A headless engine with scripted devices, a recording painter and builders for small UIs.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public UiFixture()
    {
        Input.SetBackend(Devices);
        UiSystem.Reset();
    }

    public ScriptedInputBackend Devices { get; } = new();

    public RecordingUiPainter Painter { get; } = new();

    /// <summary>What the pointer handlers heard, as "name.event(pointer)".</summary>
    public List<string> Journal { get; } = new();

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public void Dispose()
    {
        m_Host.Dispose();
        Input.SetBackend(new ScriptedInputBackend());
        UiSystem.Reset();
        UiSystem.DefaultFont = null;
    }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle placed by its top-left corner in its parent's top-left frame (canvas units).</summary>
    public RectTransform Box(string name, Component parent, float x, float y, float width, float height)
    {
        var box = RectTransform.Create(name, parent);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.Pivot = Vector2.Zero;
        box.AnchoredPosition = new Vector2(x, y);
        box.SizeDelta = new Vector2(width, height);
        return box;
    }

    /// <summary>A box with an image that pointers hit.</summary>
    public Image Panel(string name, Component parent, float x, float y, float width, float height) =>
        Box(name, parent, x, y, width, height).SceneObject.AddComponent<Image>();

    public Button Button(string name, Component parent, float x, float y, float width, float height)
    {
        var image = Panel(name, parent, x, y, width, height);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>A panel whose pointer events go to <see cref="Journal"/>.</summary>
    public PointerLog Logged(string name, Component parent, float x, float y, float width, float height)
    {
        var log = Panel(name, parent, x, y, width, height).SceneObject.AddComponent<PointerLog>();
        log.Journal = Journal;
        return log;
    }

    /// <summary>One frame of input: poll the devices, then route the pointers.</summary>
    public void Frame()
    {
        Input.Poll();
        UiSystem.Update(Width, Height);
    }

    /// <summary>Frames run by the host, each 1/60 s of real time: for what depends on time passing.</summary>
    public void Step(int frames = 1) => m_Host.Step(frames);

    /// <summary>Presses a key for one frame, then releases it for one.</summary>
    public void Tap(Key key)
    {
        Devices.Press(key);
        Frame();
        Devices.Release(key);
        Frame();
    }

    /// <summary>Presses a gamepad button for one frame, then releases it for one.</summary>
    public void Tap(GamepadButton button)
    {
        Devices.Press(button);
        Frame();
        Devices.Release(button);
        Frame();
    }

    /// <summary>A canvas that keys navigate.</summary>
    public Canvas Menu(string name = "Menu", int sortOrder = 0)
    {
        var canvas = Canvas(name, sortOrder);
        canvas.KeyboardNavigation = true;
        return canvas;
    }

    public List<UiPaintCommand> Render()
    {
        Painter.Clear();
        UiSystem.Render(Painter, Width, Height);
        return Painter.Commands;
    }

    public void MouseDown(Vector2 position)
    {
        Devices.MoveMouse(position);
        Devices.Press(MouseButton.Left);
        Frame();
    }

    public void MouseMove(Vector2 position)
    {
        Devices.MoveMouse(position);
        Frame();
    }

    public void MouseUp()
    {
        Devices.Release(MouseButton.Left);
        Frame();
    }

    public void Click(Vector2 position)
    {
        MouseDown(position);
        MouseUp();
    }
}
