using System.Collections;
using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The popup the consent gate shows while it fetches the player's consent status: it takes every press
/// at once, but shows its dimmed screen, turning loading mark and line of text only when the wait has
/// lasted <see cref="ShowAfterSeconds"/> of real time, so a quick fetch passes unseen behind the start
/// cover instead of flashing a screen. Opened and closed by the gate.
/// </summary>
public sealed class LoadingPopup : UIPopup
{
    public const string ViewName = "LoadingPopup";
    public const string SceneName = "LoadingPopup";

    /// <summary>Dots around the loading mark, fading from the leading one.</summary>
    public const int SpinnerDots = 8;

    /// <summary>How long a wait goes unseen before the popup shows itself.</summary>
    public const float ShowAfterSeconds = 1f;

    public static readonly Color SpinnerColor = new(0.98f, 0.96f, 0.9f);

    internal SceneObject? m_look;
    private Routine? m_reveal;

    /// <summary>What the popup shows once the wait is long enough: the dimmed screen, the mark and the text.</summary>
    public SceneObject? Look => m_look;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<LoadingPopup>(SceneName, ViewKit.PopupSortingOrder);
        ViewKit.Panel(ViewKit.Fill(popup.SceneObject, "PressBlocker"), Color.Clear, blocksPresses: true);
        var look = ViewKit.Fill(popup.SceneObject, "Look").SceneObject;
        ViewKit.Panel(ViewKit.Fill(look, "Backdrop"), ViewKit.BackdropColor);
        var mark = ViewKit.Box(look, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f));
        for (int i = 0; i < SpinnerDots; i++)
        {
            float angle = i * (MathF.Tau / SpinnerDots);
            var dot = ViewKit.Box(mark.SceneObject, "Dot" + i, new Vector2(0.5f + (0.4f * MathF.Cos(angle)), 0.5f + (0.4f * MathF.Sin(angle))), new Vector2(40f, 40f));
            ViewKit.Panel(dot, SpinnerColor.WithAlpha(1f - (i / (float)SpinnerDots * 0.85f)));
        }
        // Turning clockwise, the leading (brightest) dot goes first.
        mark.SceneObject.AddComponent<Spinner>().Speed = -270f;
        ViewKit.Localised(ViewKit.Area(look, "Text", new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.42f)), "loading.please_wait", 48, SpinnerColor);
        popup.m_look = look;
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        m_look?.SetActive(false);
        if (m_reveal != null)
        {
            StopRoutine(m_reveal);
        }
        m_reveal = StartRoutine(ShowWhenTheWaitIsLong());
    }

    private IEnumerator ShowWhenTheWaitIsLong()
    {
        float start = GameTime.RealTimeSinceStartup;
        while (GameTime.RealTimeSinceStartup - start < ShowAfterSeconds)
        {
            yield return null;
        }
        m_look?.SetActive(true);
        m_reveal = null;
    }
}
