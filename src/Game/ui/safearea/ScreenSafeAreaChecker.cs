using Engine;
using Edges = Corvel.UI.TitleSafeArea.Edges;

namespace Corvel.UI;

/// <summary>
/// Watches the screen's safe area and publishes it as four insets, fractions of the screen
/// (<see cref="SafeAreaRatio"/>). <see cref="InitSafeAreaChecker"/> measures it before the first
/// scene; <see cref="StartSafeAreaChecker"/>, after that scene, starts a check on every frame's
/// update phase that recomputes the insets and calls the listeners when they changed.
/// <para>
/// Changes are judged by the insets, not by the pixel rectangle: when the app lowers its own
/// resolution the rectangle scales with the screen and the insets stay, so nobody is told; a
/// rotation (a window resize on the desktop) changes them and is published, however soon it follows.
/// A screen or safe area with no size (a minimised window) is not measured: the last insets stay.
/// </para>
/// Main thread only.
/// </summary>
public static class ScreenSafeAreaChecker
{
    private static Edges s_safeAreaRatio;
    private static Action? s_onSafeAreaChanged;
    private static Rect s_lastSafeAreaRect;
    private static int s_lastWidth;
    private static int s_lastHeight;
    private static CancellationTokenSource? s_cancellationTokenSource;

    /// <summary>The current insets; all 0 until measured.</summary>
    public static Edges SafeAreaRatio => s_safeAreaRatio;

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void InitSafeAreaChecker()
    {
        Measure(out _);
    }

    [LoadHook(LoadHookTime.AfterFirstScene)]
    public static void StartSafeAreaChecker()
    {
        Stop();
        s_cancellationTokenSource = new CancellationTokenSource();
        CheckSafeArea(s_cancellationTokenSource.Token).Forget();
    }

    public static async Task CheckSafeArea(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            await FrameTask.NextUpdate(cancellationToken);
            CheckOnce();
        }
    }

    public static void AddListener(Action callback) => s_onSafeAreaChanged += callback;

    public static void RemoveListener(Action callback) => s_onSafeAreaChanged -= callback;

    /// <summary>Recomputes the insets from a safe area in pixels (origin bottom-left) on the current screen.</summary>
    public static void UpdateSafeAreaRatio(Rect safeArea) => TryUpdateSafeAreaRatio(safeArea, Screen.Width, Screen.Height);

    /// <summary>
    /// The insets of <paramref name="safeArea"/> on a screen of that size; false, leaving the insets as
    /// they were, when the screen or the safe area has no size or the numbers are not finite.
    /// </summary>
    internal static bool TryUpdateSafeAreaRatio(Rect safeArea, int width, int height)
    {
        if (!TryRatio(safeArea, width, height, out var ratio))
        {
            return false;
        }
        s_safeAreaRatio = ratio;
        return true;
    }

    internal static bool TryRatio(Rect safeArea, int width, int height, out Edges ratio)
    {
        ratio = default;
        if (width <= 0 || height <= 0 || !(safeArea.Width > 0) || !(safeArea.Height > 0))
        {
            return false;
        }
        float w = width;
        float h = height;
        ratio = new Edges(safeArea.X / w, 1f - (safeArea.XMax / w), 1f - (safeArea.YMax / h), safeArea.Y / h);
        return float.IsFinite(ratio.LeftOffset) && float.IsFinite(ratio.RightOffset)
            && float.IsFinite(ratio.TopOffset) && float.IsFinite(ratio.BottomOffset);
    }

    /// <summary>One step of the per-frame check; true when the listeners were called.</summary>
    internal static bool CheckOnce()
    {
        if (!Measure(out bool changed) || !changed)
        {
            return false;
        }
        s_onSafeAreaChanged?.Invoke();
        return true;
    }

    // Reads the screen; true when it could be measured, with changed set when the insets moved.
    private static bool Measure(out bool changed)
    {
        changed = false;
        if (World.Current is not { } world)
        {
            return false;
        }
        var screen = world.Screen;
        var rect = screen.SafeArea;
        if (rect == s_lastSafeAreaRect && screen.Width == s_lastWidth && screen.Height == s_lastHeight)
        {
            return true;
        }
        if (!TryRatio(rect, screen.Width, screen.Height, out var ratio))
        {
            return false;
        }
        s_lastSafeAreaRect = rect;
        s_lastWidth = screen.Width;
        s_lastHeight = screen.Height;
        changed = !ratio.IsEqual(s_safeAreaRatio);
        s_safeAreaRatio = ratio;
        return true;
    }

    private static void Stop()
    {
        if (s_cancellationTokenSource != null)
        {
            s_cancellationTokenSource.Cancel();
            s_cancellationTokenSource.Dispose();
            s_cancellationTokenSource = null;
        }
    }

    /// <summary>Stops the check and forgets the insets, the last rectangle and the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        Stop();
        s_safeAreaRatio = default;
        s_lastSafeAreaRect = default;
        s_lastWidth = 0;
        s_lastHeight = 0;
        s_onSafeAreaChanged = null;
    }
}
