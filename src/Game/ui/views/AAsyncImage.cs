using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Base of an image whose content (of type T) loads asynchronously. <see cref="Set"/> with new content
/// fades the old content out (through the canvas group on the object), loads the new one through
/// <see cref="Load"/>, shows it with <see cref="UpdateImage"/> and fades in; content no longer shown is
/// given back through <see cref="Unload"/>. Fades run on unscaled time, linearly: a fade-out lasts
/// alpha x <see cref="FADE_DURATION"/>, a fade-in the whole of it.
/// <para>
/// Lifecycle: only the newest <see cref="Set"/> may show its content. An earlier load that finishes
/// later, cancelled or not, is dropped; a load that fails is logged (see <see cref="OnLoadFailed"/>) and
/// its content forgotten, so setting it again tries again. When destroyed the content is unloaded;
/// when disabled too, unless <see cref="UnloadTime"/> is <see cref="UnloadTiming.OnDestroy"/>, which
/// keeps the content and its running fade.
/// </para>
/// Main thread only.
/// </summary>
public abstract class AAsyncImage<T> : Component
    where T : class
{
    public enum UnloadTiming
    {
        OnDisable = 0,
        OnDestroy = 1,
    }

    public const float FADE_DURATION = 0.1f;
    public const Ease FADE_EASE = Ease.Linear;

    private UnloadTiming m_unload = UnloadTiming.OnDisable;
    private CanvasGroup? m_canvasGroup;
    private T? m_lastSpriteData;
    private CancellationTokenSource? m_loadCancellationTokenSource;
    private Tween m_currentTween;

    public UnloadTiming UnloadTime
    {
        get => m_unload;
        set => m_unload = value;
    }

    /// <summary>The group whose alpha fades; added to the object when it has none.</summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (m_canvasGroup == null || m_canvasGroup.IsDestroyed)
            {
                m_canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            }
            return m_canvasGroup;
        }
    }

    /// <summary>The content shown or being loaded.</summary>
    public T? Current => m_lastSpriteData;

    /// <summary>The running fade (the default handle when none).</summary>
    public Tween CurrentTween => m_currentTween;

    /// <summary>Shows <paramref name="asset"/>; none fades to nothing. The same content again does nothing unless <paramref name="forceFadeInOut"/>.</summary>
    public void Set(T? asset, bool forceFadeInOut = false)
    {
        if (asset == null)
        {
            FadeToNone();
            return;
        }
        if (ReferenceEquals(asset, m_lastSpriteData) && !forceFadeInOut)
        {
            return;
        }
        bool wasShown = m_lastSpriteData != null;
        ClearState();
        m_lastSpriteData = asset;
        m_loadCancellationTokenSource = new CancellationTokenSource();
        LoadRoutine(asset, wasShown, m_loadCancellationTokenSource).Forget();
    }

    /// <summary>Hides at once and lets the content go.</summary>
    public void ResetImage()
    {
        CanvasGroup.Alpha = 0f;
        ClearState();
    }

    /// <summary>Lets the content go and fades out.</summary>
    public void FadeToNone()
    {
        ClearState();
        m_currentTween = FadeOut();
    }

    /// <summary>Fades out, calls <paramref name="onFadedOut"/> (at once when already hidden) and fades back in.</summary>
    public void FadeOutAndIn(Action? onFadedOut)
    {
        KillTween();
        var group = CanvasGroup;
        var sequence = Tweens.Sequence().SetUnscaledTime();
        if (group.Alpha <= 0.0001f)
        {
            group.Alpha = 0f;
            onFadedOut?.Invoke();
        }
        else
        {
            sequence.Append(FadeOut());
            if (onFadedOut != null)
            {
                sequence.AppendCallback(onFadedOut);
            }
        }
        sequence.Append(FadeIn());
        m_currentTween = sequence;
    }

    /// <summary>Loads the content; cancelled through <paramref name="cancellationToken"/> when superseded.</summary>
    protected abstract Task Load(T asset, CancellationToken cancellationToken);

    /// <summary>Shows loaded content.</summary>
    protected abstract void UpdateImage(T asset);

    /// <summary>Releases content that is no longer shown or wanted.</summary>
    protected abstract void Unload(T asset);

    /// <summary>A load failed; by default an error in the UI log.</summary>
    protected virtual void OnLoadFailed(T asset, Exception error) =>
        Log.Error(LogID.UI, "Image content {0} could not be loaded: {1}", asset, error.Message);

    /// <summary>Cancels the load, unloads the content and stops the fade where it is.</summary>
    protected void ClearState()
    {
        if (m_loadCancellationTokenSource != null)
        {
            m_loadCancellationTokenSource.Cancel();
            m_loadCancellationTokenSource.Dispose();
            m_loadCancellationTokenSource = null;
        }
        if (m_lastSpriteData != null)
        {
            var asset = m_lastSpriteData;
            m_lastSpriteData = null;
            Unload(asset);
        }
        KillTween();
    }

    protected override void OnDisabled()
    {
        if (m_unload == UnloadTiming.OnDisable)
        {
            ClearState();
        }
    }

    protected override void OnDestroyed() => ClearState();

    // The asset and its source are held here, not read back from the fields, so a load that a newer
    // one replaced can never show the newer content before it has loaded.
    private async Task LoadRoutine(T asset, bool fadeOut, CancellationTokenSource source)
    {
        var token = source.Token;
        if (fadeOut)
        {
            m_currentTween = FadeOut();
        }
        try
        {
            await Load(asset, token);
        }
        catch (Exception e)
        {
            if (!IsCurrent(asset, source))
            {
                return;
            }
            if (e is OperationCanceledException && token.IsCancellationRequested)
            {
                return;
            }
            m_lastSpriteData = null;
            m_loadCancellationTokenSource = null;
            source.Dispose();
            OnLoadFailed(asset, e);
            return;
        }
        if (!IsCurrent(asset, source) || token.IsCancellationRequested || IsDestroyed)
        {
            return;
        }
        UpdateImage(asset);
        KillTween();
        m_currentTween = FadeIn();
    }

    private bool IsCurrent(T asset, CancellationTokenSource source) =>
        ReferenceEquals(m_loadCancellationTokenSource, source) && ReferenceEquals(m_lastSpriteData, asset);

    private Tween FadeOut()
    {
        var group = CanvasGroup;
        return Fade(group, 0f, group.Alpha * FADE_DURATION);
    }

    private Tween FadeIn() => Fade(CanvasGroup, 1f, FADE_DURATION);

    private Tween Fade(CanvasGroup group, float to, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration, group).SetEase(FADE_EASE).SetUnscaledTime();

    private void KillTween()
    {
        m_currentTween.Kill();
        m_currentTween = default;
    }
}
