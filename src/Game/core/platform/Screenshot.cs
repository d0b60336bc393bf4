using System.Collections;
using Corvel.Core.Platform;
using Engine;

namespace Corvel.Core;

/// <summary>
/// Captures part of the screen at the end of a frame into a texture (opaque RGB, its image ready
/// to be encoded as PNG). The area is given in fractions of the screen and may be narrowed to an
/// aspect ratio around its centre.
/// </summary>
public sealed class Screenshot : Singleton<Screenshot>
{
    public delegate void Callback(Texture texture);

    /// <summary>Starts the capture; <paramref name="constrainAspectRatio"/> 0 or less keeps the area's own shape.</summary>
    public void GetScreenShot(Rect screenshotAreaZeroToOne, float constrainAspectRatio, Callback? callback)
        => StartRoutine(DoScreenShot(screenshotAreaZeroToOne, constrainAspectRatio, callback));

    private static IEnumerator DoScreenShot(Rect area, float ratio, Callback? callback)
    {
        yield return WaitEndOfFrame.Instance;

        float screenWidth = Screen.Width;
        float screenHeight = Screen.Height;
        float x0 = area.X * screenWidth;
        float y0 = area.Y * screenHeight;
        float x1 = area.XMax * screenWidth;
        float y1 = area.YMax * screenHeight;
        float w = x1 - x0;
        float h = y1 - y0;

        if (ratio > 0f)
        {
            float current = w / h;
            if (ratio > current)
            {
                float e = w / ratio;
                y0 += (h - e) * 0.5f;
                y1 = y0 + e;
                EngineLog.Log(string.Format("Constrain ratio from {0} to {1} : height {2} to {3}", current, ratio, h, e));
                h = e;
            }
            else if (ratio < current)
            {
                float d = h * ratio;
                x0 += (w - d) * 0.5f;
                x1 = x0 + d;
                EngineLog.Log(string.Format("Constrain ratio from {0} to {1} : width {2} to {3}", current, ratio, w, d));
                w = d;
            }
        }

        EngineLog.Log(string.Format("DoScreenShot captures pixels... x: {0} to {1}, y: {2} to {3}", x0, x1, y0, y1));
        EngineLog.Log(string.Format(" -> Texture size is {0} by {1}", w, h));

        int width = (int)w;
        int height = (int)h;
        if (width <= 0 || height <= 0)
        {
            EngineLog.LogError(string.Format("Screenshot area {0} by {1} holds no pixels; nothing captured.", w, h));
            yield break;
        }
        var image = PlatformLayers.FrameReader.ReadPixels((int)x0, (int)y0, width, height);
        MakeOpaque(image);
        var texture = Texture.FromImage("Screenshot", image);
        callback?.Invoke(texture);
    }

    // The capture is RGB: whatever alpha the frame buffer held is dropped.
    private static void MakeOpaque(Image image)
    {
        var pixels = image.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = pixels[i] with { A = 255 };
        }
    }
}
