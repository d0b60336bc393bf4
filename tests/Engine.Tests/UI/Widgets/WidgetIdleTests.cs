/*
 * Proves that a canvas of idle widgets settles into allocating nothing on the managed heap. It
 * builds one widget of each of six kinds, wires up the parts they drive, and lets them run before
 * measuring. The same widgets are then measured two ways: by calling their update methods
 * directly, which blames the widgets alone, and by running whole frames, which adds the canvas,
 * raycaster and event system.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

using Engine.UI;

public sealed class WidgetIdleTests : IDisposable
{
    private readonly WidgetFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    [Fact]
    public void IdleWidgetsAllocateNothingPerFrame()
    {
        var button = m_fixture.Add<Image>("button", size: new Vector2(100, 50), position: new Vector2(0, 400)).SceneObject.AddComponent<Button>();
        var toggle = m_fixture.Add<Image>("toggle", size: new Vector2(50, 50), position: new Vector2(0, 300)).SceneObject.AddComponent<Toggle>();
        var slider = m_fixture.Add<Image>("slider", size: new Vector2(300, 20), position: new Vector2(0, 200)).SceneObject.AddComponent<Slider>();
        slider.FillRect = m_fixture.Rect("fill", slider.SceneObject);
        var field = m_fixture.Add<Image>("field", size: new Vector2(300, 50), position: new Vector2(0, 100)).SceneObject.AddComponent<InputField>();
        var text = m_fixture.Add<InputFieldTextView>("text", field.SceneObject, new Vector2(300, 50));
        text.Font = new FixedAdvanceFont(fontSize: 20, advance: 10);
        field.TextView = text;
        field.Text = "Quackers";
        var view = m_fixture.Add<Image>("view", size: new Vector2(400, 400), position: new Vector2(0, -300)).SceneObject.AddComponent<ScrollRect>();
        view.Content = m_fixture.Rect("content", view.SceneObject, new Vector2(400, 1200));
        var bar = m_fixture.Add<Image>("bar", size: new Vector2(20, 400), position: new Vector2(220, -300)).SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = m_fixture.Rect("handle", bar.SceneObject);
        view.VerticalScrollbar = bar;
        m_fixture.Input.MovePointer(WidgetFixture.Centre + new Vector2(0, 400)); // resting over the button
        // These frames run before the first reading, so allocations made on first use fall outside
        // the windows.
        m_fixture.Step(30);
        _ = (button, toggle);

        var widgets = new Component[] { button, toggle, slider, field, view, bar };
        // The smallest of a few windows: a steady allocation shows in every one, the runtime's own one-off work does not.
        long direct = long.MaxValue;
        long frames = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter covers this thread alone and only grows, so a difference of two readings
            // is what the code between them allocated.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 60; frame++)
            {
                // Looping over an array creates no enumerator object, so the measuring loop adds
                // nothing to the count.
                foreach (var w in widgets)
                {
                    w.OnUpdate();
                    w.OnLateUpdate();
                }
            }
            direct = Math.Min(direct, GC.GetAllocatedBytesForCurrentThread() - before);

            before = GC.GetAllocatedBytesForCurrentThread();
            // The int argument picks the overload that counts frames; 60f would pass 60 seconds
            // instead.
            m_fixture.Step(60);
            frames = Math.Min(frames, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, direct);
        Assert.Equal(0, frames);
    }
}
