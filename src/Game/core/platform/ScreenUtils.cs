using Engine;

namespace Corvel.Core;

/// <summary>
/// Caps the rendering resolution to a maximum width or height and reports the screen's native
/// size, safe area and density. The native size is remembered the first time a cap changes the
/// resolution, so later caps and the reset work from the real screen.
/// </summary>
public static class ScreenUtils
{
    private static int s_nativeWidth = -1;
    private static int s_nativeHeight = -1;
    private static float s_DPIScale = 1f;
    private static Action? s_onScreenResolutionChanged;

    /// <summary>Raised after a cap or a reset changed the resolution.</summary>
    public static event Action OnScreenResolutionChanged
    {
        add => Delegates.Combine(ref s_onScreenResolutionChanged, value);
        remove => Delegates.Remove(ref s_onScreenResolutionChanged, value);
    }

    public static int NativeWidth => s_nativeWidth >= 0 ? s_nativeWidth : Screen.Width;

    public static int NativeHeight => s_nativeHeight >= 0 ? s_nativeHeight : Screen.Height;

    public static Rect NativeSafeArea => Screen.SafeArea;

    public static float DPI => Screen.Dpi * s_DPIScale;

    public static void SetMaxWidthScreenResolution(int maxWidth)
    {
        if (maxWidth >= NativeWidth)
        {
            return;
        }
        int h = NativeHeight;
        int w = NativeWidth;
        RememberNativeSize();
        int height = (int)((float)h / w * maxWidth);
        Screen.SetResolution(maxWidth, height);
        s_DPIScale = (float)maxWidth / NativeWidth;
        s_onScreenResolutionChanged?.Invoke();
    }

    public static void SetMaxHeightScreenResolution(int maxHeight)
    {
        if (maxHeight >= NativeHeight)
        {
            return;
        }
        int h = NativeHeight;
        int w = NativeWidth;
        RememberNativeSize();
        int width = (int)((float)w / h * maxHeight);
        Screen.SetResolution(width, maxHeight);
        s_DPIScale = (float)width / NativeWidth;
        s_onScreenResolutionChanged?.Invoke();
    }

    public static void ResetToNativeResolution()
    {
        if (NativeWidth == Screen.Width)
        {
            return;
        }
        Screen.SetResolution(NativeWidth, NativeHeight);
        s_DPIScale = 1f;
        s_onScreenResolutionChanged?.Invoke();
    }

    private static void RememberNativeSize()
    {
        if (s_nativeWidth < 0)
        {
            s_nativeWidth = Screen.Width;
        }
        if (s_nativeHeight < 0)
        {
            s_nativeHeight = Screen.Height;
        }
    }

    /// <summary>Forgets the remembered native size, the scale and the handlers (tests).</summary>
    internal static void ResetForTests()
    {
        s_nativeWidth = -1;
        s_nativeHeight = -1;
        s_DPIScale = 1f;
        s_onScreenResolutionChanged = null;
    }
}
