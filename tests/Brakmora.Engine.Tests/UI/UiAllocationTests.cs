/*
 * Measures that input routing and drawing allocate no managed memory once a varied screen has
 * warmed up. The setup builds a button with wrapped rich text, a radial gauge, a slider and a
 * scrolling list, then Frames plays a repeating script of touches, mouse and keys over them. What
 * Frames does is measured too, so its own loop must stay free of allocations.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Input;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

public sealed class UiAllocationTests : IDisposable
{
    private readonly UiFixture m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    [Fact]
    public void RoutingAndDrawingABusyScreenAllocateNothingOnceWarm()
    {
        var canvas = m_Ui.Canvas();
        canvas.KeyboardNavigation = true;
        var button = m_Ui.Button("button", canvas, 0f, 0f, 200f, 100f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = m_Ui.Box("label", button, 0f, 0f, 200f, 100f).SceneObject.AddComponent<Text>();
        label.Font = new Font("f", new byte[12] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
        label.Wrap = true;
        label.Value = "Level <color=#ffcc00>12</color> of many levels";
        var gauge = m_Ui.Panel("gauge", canvas, 300f, 0f, 100f, 100f);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        var slider = m_Ui.Panel("slider", canvas, 0f, 300f, 400f, 40f).SceneObject.AddComponent<Slider>();
        var valueSum = 0f;
        slider.OnValueChanged.AddListener(v => valueSum += v);
        var viewport = m_Ui.Panel("view", canvas, 600f, 0f, 300f, 300f);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Content = m_Ui.Box("content", viewport.RectTransform, 0f, 0f, 300f, 900f);
        // Nine rows of 100 fill the content's 900 units behind a 300 unit viewport, which leaves
        // 600 to scroll.
        for (var i = 0; i < 9; i++)
            m_Ui.Button($"row{i}", view.Content, 0f, i * 100f, 300f, 100f);
        var painter = new NullPainter();

        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
            {
                // Runs from 0 to 190 in steps of 10 and then jumps back, so the pointers keep
                // moving.
                var swing = frame % 20 * 10f;
                m_Ui.Devices.TouchMove(1, new Vector2(50f + swing, 320f));
                m_Ui.Devices.TouchMove(2, new Vector2(700f, 250f - swing));
                m_Ui.Devices.MoveMouse(new Vector2(100f + swing * 2f, 50f));
                // Pressed for one frame in five. At frame 0 the press is at x = 100 and the
                // release at x = 120, both over the button.
                if (frame % 5 == 0)
                    m_Ui.Devices.Press(MouseButton.Left);
                else
                    m_Ui.Devices.Release(MouseButton.Left);
                // The keys walk the focus round the screen, step the slider and click.
                Hold(Key.DownArrow, frame % 6 == 0);
                Hold(Key.Tab, frame % 6 == 3);
                Hold(Key.RightArrow, frame % 9 == 4);
                Hold(Key.Enter, frame % 10 == 7);
                gauge.FillAmount = frame % 10 / 10f;
                m_Ui.Frame();
                UiSystem.Render(painter, m_Ui.Width, m_Ui.Height);
            }
        }

        void Hold(Key key, bool held)
        {
            if (held)
                m_Ui.Devices.Press(key);
            else
                m_Ui.Devices.Release(key);
        }

        // Both touches stay down through the warm-up and the measured frames: the first holds the
        // slider, the second the scroll view.
        m_Ui.Devices.TouchDown(1, new Vector2(50f, 320f));
        m_Ui.Devices.TouchDown(2, new Vector2(700f, 250f));
        Frames(60);
        var allocated = AllocationMeter.LeastBytes(() => Frames(200));

        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes would mean little if no click, slider change
        // or paint call had happened.
        Assert.True(clicks > 0 && valueSum > 0f && painter.Calls > 0 && painter.Frames > 0);
    }
}
