/*
 * Draws a caption band each time the world's overlay is drawn, and runs the music as a routine
 * that waits for the sound banks. OnStart looks up the duck and the pond once, and Draw polls them
 * from then on. The overlay subscription lasts from OnEnabled to OnDisabled, while the music
 * instance is kept until OnDestroyed releases it.
 */
using System.Numerics;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>Starts the music once the sounds are ready and writes what is going on across the top of the screen.</summary>
internal sealed class DemoHud : Component
{
    private SoundInstance? m_music;
    private Action<IDrawBackend>? m_draw;
    private DemoDuck? m_duck;
    private DemoPond? m_pond;
    private string m_status = string.Empty;
    private string m_lastState = string.Empty;
    private bool m_lastHeld;
    private bool m_lastInPond;

    protected override void OnStart()
    {
        m_duck = World.RequireCurrent().FindFirst<DemoDuck>();
        m_pond = World.RequireCurrent().FindFirst<DemoPond>();
        StartRoutine(StartMusic());
    }

    private System.Collections.IEnumerator StartMusic()
    {
        yield return new WaitUntil(() => Audio.BanksLoaded);
        m_music = Audio.CreateInstance(WorldDemoSounds.Music);
        m_music.Start();
    }

    protected override void OnEnabled()
    {
        // One delegate is kept in a field, so enabling and disabling add and remove the same one.
        m_draw ??= Draw;
        World.RequireCurrent().ScreenOverlay += m_draw;
    }

    protected override void OnDisabled()
    {
        // The world may already be gone at this point, so it is tested here rather than required.
        if (m_draw != null && World.Current is { } world)
        {
            world.ScreenOverlay -= m_draw;
        }
        m_music?.Stop(SoundStop.FadeOut);
    }

    protected override void OnDestroyed() => m_music?.Release();

    private void Draw(IDrawBackend backend)
    {
        int height = Engine.Screen.Height;
        backend.DrawScreenRect(new Rect(0, height - 70, Engine.Screen.Width, 70), new Color(0f, 0f, 0f, 0.35f));
        backend.DrawScreenText("Click the duck to quack, drag it into the pond. Click the egg.", new Vector2(12, height - 12), 18, Color.White);
        if (m_duck != null)
        {
            string state = m_duck.StateName;
            bool held = m_duck.IsHeld;
            bool inPond = m_pond != null && m_pond.DucksInside > 0;
            // The text is formatted again only when a compared value changes, not on every draw.
            // The empty-status test forces the first build, when the values could still equal the
            // fields' defaults.
            if (state != m_lastState || held != m_lastHeld || inPond != m_lastInPond || m_status.Length == 0)
            {
                m_lastState = state;
                m_lastHeld = held;
                m_lastInPond = inPond;
                bool sound = World.RequireCurrent().Audio.Output.IsAvailable;
                m_status = $"Duck: {state}{(inPond ? "  -  in the pond" : "")}{(sound ? "" : "  -  no audio device, silent")}";
            }
            backend.DrawScreenText(m_status, new Vector2(12, height - 40), 18, Color.White);
        }
    }
}
