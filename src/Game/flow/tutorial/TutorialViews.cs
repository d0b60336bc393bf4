using Corvel.Core;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Corvel.Tutorial;

/// <summary>
/// A highlight that follows a tutorial target: the target is looked up by tag and index when the view
/// is shown (not each frame), and each frame an active view with a tag positions itself. A view keeps
/// its target while the target is disabled and is parked off-screen meanwhile.
/// </summary>
public abstract class ATutorialView : Component
{
    /// <summary>Where a view with no usable target is parked: off-screen, with no size.</summary>
    public static readonly Rect OffScreen = new(-1000f, -1000f, 0f, 0f);

    internal RectTransform? m_bounds;
    internal TutorialTarget? m_currentTarget;
    internal string m_currentTargetTag = string.Empty;
    internal int m_currentTargetIndex = -1;
    internal Canvas? m_targetRootCanvas;

    public TutorialTarget? CurrentTarget => m_currentTarget;

    /// <summary>The area whose size scales target rectangles; none means the canvas itself.</summary>
    public RectTransform? Bounds
    {
        get => m_bounds;
        set => m_bounds = value;
    }

    /// <summary>Forgets the target.</summary>
    public virtual void Hide()
    {
        m_currentTarget = null;
        m_currentTargetTag = string.Empty;
        m_currentTargetIndex = -1;
    }

    /// <summary>Stores the tag and index, looks the target up, then positions the view.</summary>
    public void SetTarget(string targetTag, int targetIndex)
    {
        m_currentTargetTag = targetTag ?? string.Empty;
        m_currentTargetIndex = targetIndex;
        LookUpTarget();
        Position();
    }

    protected void LookUpTarget()
    {
        m_currentTarget = m_currentTargetTag.Length == 0 ? null : TutorialTarget.GetTarget(m_currentTargetTag, m_currentTargetIndex, true);
        OnTargetChanged();
    }

    /// <summary>Takes the root canvas above the new target; with no target the canvas stays as it was.</summary>
    protected virtual void OnTargetChanged()
    {
        var canvas = m_currentTarget != null ? m_currentTarget.SceneObject.GetComponentInParent<Canvas>() : null;
        if (canvas != null)
        {
            m_targetRootCanvas = canvas.RootCanvas;
        }
    }

    protected abstract void Position();

    /// <summary>The target's rectangle in canvas units, or <see cref="OffScreen"/> without an active, enabled target.</summary>
    protected Rect TargetRect()
    {
        var target = m_currentTarget;
        if (target == null || !target.IsActiveAndEnabled || target.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return OffScreen;
        }
        return RectTransformUtils.GetCanvasSpaceRect(rect, m_targetRootCanvas, m_bounds);
    }

    protected bool HasLiveTarget => m_currentTarget != null && m_currentTarget.IsActiveAndEnabled;

    protected override void OnUpdate()
    {
        if (m_currentTargetTag.Length > 0)
        {
            Position();
        }
    }

    protected static void Place(RectTransform? rect, Rect area)
    {
        if (rect == null)
        {
            return;
        }
        rect.AnchoredPosition = new System.Numerics.Vector2(area.X, area.Y);
        rect.SizeDelta = new System.Numerics.Vector2(area.Width, area.Height);
    }
}

/// <summary>An arrow beside a target: one of four pictures, moved over the target's rectangle.</summary>
public sealed class TutorialArrow : ATutorialView
{
    internal RectTransform? m_rect;
    internal SceneObject? m_upArrow;
    internal SceneObject? m_downArrow;
    internal SceneObject? m_leftArrow;
    internal SceneObject? m_rightArrow;

    public void SetPictures(SceneObject? up, SceneObject? down, SceneObject? left, SceneObject? right)
    {
        m_upArrow = up;
        m_downArrow = down;
        m_leftArrow = left;
        m_rightArrow = right;
    }

    /// <summary>Shows the picture that points at the target from the given side, and follows the target.</summary>
    public void Show(HighlightOrientation direction, string targetTag, int targetIndex)
    {
        m_rect ??= SceneObject.GetComponent<RectTransform>();
        m_upArrow?.SetActive(direction == HighlightOrientation.Below);
        m_downArrow?.SetActive(direction == HighlightOrientation.Above);
        m_leftArrow?.SetActive(direction == HighlightOrientation.Left);
        m_rightArrow?.SetActive(direction == HighlightOrientation.Right);
        SetTarget(targetTag, targetIndex);
    }

    protected override void Position() => Place(m_rect, TargetRect());
}

/// <summary>The pool of arrows: the template first, copies made under its parent when every arrow is in use. It never shrinks.</summary>
public sealed class TutorialArrowController : Component
{
    internal TutorialArrow? m_highlightTemplate;
    internal readonly List<TutorialArrow> m_instances = new();

    public IReadOnlyList<TutorialArrow> Instances => m_instances;

    /// <summary>Sets the template (building in code, after the controller woke); it joins the pool hidden.</summary>
    public TutorialArrow? Template
    {
        get => m_highlightTemplate;
        set
        {
            m_highlightTemplate = value;
            AdoptTemplate();
        }
    }

    protected override void OnWake() => AdoptTemplate();

    public void Show(HighlightOrientation direction, string targetTag, int targetIndex)
    {
        var arrow = FreeArrow();
        if (arrow == null)
        {
            return;
        }
        arrow.SceneObject.SetActive(true);
        arrow.Show(direction, targetTag, targetIndex);
    }

    public void Hide()
    {
        for (int i = 0; i < m_instances.Count; i++)
        {
            if (EngineObject.Alive(m_instances[i]))
            {
                m_instances[i].SceneObject.SetActive(false);
            }
        }
    }

    private void AdoptTemplate()
    {
        var template = m_highlightTemplate;
        if (template == null || m_instances.Contains(template))
        {
            return;
        }
        template.SceneObject.SetActive(false);
        m_instances.Insert(0, template);
    }

    private TutorialArrow? FreeArrow()
    {
        for (int i = 0; i < m_instances.Count; i++)
        {
            if (EngineObject.Alive(m_instances[i]) && !m_instances[i].SceneObject.ActiveSelf)
            {
                return m_instances[i];
            }
        }
        var template = m_highlightTemplate;
        if (template == null)
        {
            return null;
        }
        var copy = Instantiate(template, template.SceneObject.Parent);
        m_instances.Add(copy);
        return copy;
    }
}

/// <summary>
/// Darkens the screen with a hole around the target: one of three hole shapes takes the target's
/// rectangle grown by the padding. Its layer's opacity shows or hides it; a pulse fades it up and down.
/// </summary>
public sealed class TutorialDarkenator : ATutorialView
{
    internal float m_borderPadding = 50f;
    internal RectTransform? m_darkenatorBoxHole;
    internal RectTransform? m_darkenatorCircleHole;
    internal RectTransform? m_darkenatorBoxHole2;
    internal CanvasGroup? m_colourGroup;
    internal float m_pulseFadeDuration = 0.5f;
    internal float m_pulseHoldDuration = 0.5f;
    internal float m_pulseCooldown = 2f;
    internal float m_lastPulse;
    internal Tween? m_currentSequence;

    /// <summary>The dimming layer's opacity (0 when there is no layer).</summary>
    public float Opacity => m_colourGroup?.Alpha ?? 0f;

    public void SetParts(CanvasGroup layer, RectTransform boxHole, RectTransform circleHole, RectTransform boxHole2)
    {
        m_colourGroup = layer;
        m_darkenatorBoxHole = boxHole;
        m_darkenatorCircleHole = circleHole;
        m_darkenatorBoxHole2 = boxHole2;
    }

    public void ShowSolid() => SetOpacity(1f);

    public override void Hide()
    {
        base.Hide();
        StopSequence();
        m_lastPulse = 0f;
        SetOpacity(0f);
        m_darkenatorBoxHole?.SceneObject.SetActive(false);
        m_darkenatorCircleHole?.SceneObject.SetActive(false);
        m_darkenatorBoxHole2?.SceneObject.SetActive(false);
    }

    /// <summary>Fades the layer up, holds, and fades it down again; false while the last pulse and its cool-down last.</summary>
    public bool Pulse()
    {
        float now = GameTime.Time;
        if (now <= m_lastPulse + (2f * m_pulseFadeDuration) + m_pulseHoldDuration + m_pulseCooldown)
        {
            return false;
        }
        StopSequence();
        SetOpacity(0.003f);
        m_lastPulse = now;
        m_currentSequence = Tweens.Sequence()
            .Append(Tweens.To(() => Opacity, SetOpacity, 1f, m_pulseFadeDuration, this))
            .AppendInterval(m_pulseHoldDuration)
            .Append(Tweens.To(() => Opacity, SetOpacity, 0.003f, m_pulseFadeDuration, this))
            .OnComplete(() => SetOpacity(0f));
        return true;
    }

    protected override void Position()
    {
        var target = TargetRect();
        var hole = new Rect(target.X - m_borderPadding, target.Y - m_borderPadding, target.Width + (2f * m_borderPadding), target.Height + (2f * m_borderPadding));
        var shape = HasLiveTarget ? m_currentTarget!.Shape : TargetShape.Box;
        var shown = shape switch
        {
            TargetShape.Box2 => m_darkenatorBoxHole2,
            TargetShape.Circle => m_darkenatorCircleHole,
            _ => m_darkenatorBoxHole,
        };
        Place(shown, hole);
        m_darkenatorBoxHole?.SceneObject.SetActive(shown == m_darkenatorBoxHole);
        m_darkenatorCircleHole?.SceneObject.SetActive(shown == m_darkenatorCircleHole);
        m_darkenatorBoxHole2?.SceneObject.SetActive(shown == m_darkenatorBoxHole2);
    }

    private void SetOpacity(float alpha)
    {
        if (m_colourGroup != null)
        {
            m_colourGroup.Alpha = alpha;
        }
    }

    private void StopSequence()
    {
        m_currentSequence?.Kill();
        m_currentSequence = null;
    }
}

/// <summary>Holds the dimmer and the arrow pool for the stock tutorial steps.</summary>
public sealed class TutorialViewController : Singleton<TutorialViewController>
{
    internal TutorialDarkenator? m_darkenator;
    internal TutorialArrowController? m_arrows;

    public TutorialDarkenator? Darkenator
    {
        get => m_darkenator;
        set => m_darkenator = value;
    }

    public TutorialArrowController? Arrows
    {
        get => m_arrows;
        set => m_arrows = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        HideAll();
    }

    /// <summary>Hides the dimmer and every arrow, each when present.</summary>
    public void HideAll()
    {
        if (EngineObject.Alive(m_darkenator))
        {
            m_darkenator!.Hide();
        }
        if (EngineObject.Alive(m_arrows))
        {
            m_arrows!.Hide();
        }
    }
}
