using System.Collections;
using System.Numerics;
using Corvel.Core;
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>
/// Shows the desktop's native dialog over a plain scene: clicking one of its three buttons
/// answers through the platform message, the choice is written on screen, and the dialog comes
/// back a moment later.
/// </summary>
public static class AlertViewDemo
{
    public const string SceneName = "AlertViewDemo";

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);
        new SceneObject("Alert Demo").AddComponent<AlertDemoDriver>();
    }

    private sealed class AlertDemoDriver : Component
    {
        private static readonly string[] s_choices = { "Hatch", "Feed", "Later" };

        private AlertView? m_alert;
        private Action<IDrawBackend>? m_draw;
        private string m_status = "Waiting for a choice.";

        protected override void OnStart()
        {
            m_alert = new AlertView(SceneObject);
            m_alert.ButtonPressed += OnPressed;
            Ask();
        }

        protected override void OnEnabled()
        {
            m_draw ??= Draw;
            World.RequireCurrent().ScreenOverlay += m_draw;
        }

        protected override void OnDisabled()
        {
            if (m_draw != null && World.Current is { } world)
            {
                world.ScreenOverlay -= m_draw;
            }
        }

        private void Ask() => m_alert!.Show("An egg is warm", "It could hatch any minute now. What should the colony do?", s_choices[0], s_choices[1], s_choices[2]);

        private void OnPressed(int index)
        {
            m_status = "You chose: " + s_choices[index];
            StartRoutine(AskAgain());
        }

        private IEnumerator AskAgain()
        {
            yield return new WaitRealSeconds(1.5f);
            Ask();
        }

        private void Draw(IDrawBackend backend)
        {
            int height = Engine.Screen.Height;
            // A band of its own keeps the line readable over the sky and under the dialog's dimming alike.
            backend.DrawScreenRect(new Rect(0, height - 56, Engine.Screen.Width, 56), new Color(0.08f, 0.1f, 0.14f, 1f));
            backend.DrawScreenText(m_status, new Vector2(16, height - 16), 24, Color.White);
        }
    }
}
