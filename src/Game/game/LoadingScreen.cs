using Engine;

namespace Tav;

/// <summary>
/// The screen shown over everything while a phase change unloads and loads views: a plain cover in the
/// meadow's dark colour, drawn while the screen is active.
/// </summary>
public sealed class LoadingScreen : UIScreen
{
    public const string ViewName = "Loading";
    public const string SceneName = "LoadingScreen";

    private static readonly Color CoverColor = Palette.LoadingCover;
    private Action<IDrawBackend>? m_draw;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene) => new SceneObject("LoadingScreen").AddComponent<LoadingScreen>();

    protected override void OnEnabled()
    {
        m_draw ??= Draw;
        SceneObject.World.ScreenOverlay += m_draw;
    }

    protected override void OnDisabled() => SceneObject.World.ScreenOverlay -= m_draw;

    private void Draw(IDrawBackend backend)
    {
        var screen = SceneObject.World.Screen;
        backend.DrawScreenRect(new Rect(0f, 0f, screen.Width, screen.Height), CoverColor);
    }
}
