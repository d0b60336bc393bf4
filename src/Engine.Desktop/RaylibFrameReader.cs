/*
 * Copies a rectangle of the backend's render target into a new engine image. ReadPixels downloads
 * the whole target texture, converts its format and row order, then copies the overlapping pixels
 * through a one-row managed buffer. Even a tiny rectangle therefore costs a full-frame download.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Reads rectangles of the last frame drawn into the off-screen target.</summary>
internal sealed class RaylibFrameReader : IFrameReader
{
    private readonly RaylibDrawBackend m_backend;

    public RaylibFrameReader(RaylibDrawBackend backend)
    {
        m_backend = backend;
    }

    public Engine.Image ReadPixels(int x, int y, int width, int height)
    {
        // Zero or negative sizes become 1, so the loops use the result's size, not the arguments.
        var result = new Engine.Image(Math.Max(1, width), Math.Max(1, height));
        // Pixels that fall outside the frame are skipped below and stay opaque black.
        result.Fill(new Color32(0, 0, 0, 255));
        var frame = Raylib.LoadImageFromTexture(m_backend.Target.Texture);
        try
        {
            // The row buffer and offsets below rely on four bytes per pixel.
            Raylib.ImageFormat(ref frame, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref frame); // render targets are stored bottom row first
            int frameWidth = frame.Width;
            int frameHeight = frame.Height;
            var row = new byte[frameWidth * 4];
            for (int j = 0; j < result.Height; j++)
            {
                // Screen y grows upwards; the image's rows run top to bottom.
                int sourceRow = frameHeight - (y + result.Height - j);
                // With a 100-row frame, y 10 and height 20, j 0 reads row 70 and j 19 reads row
                // 89.
                if (sourceRow < 0 || sourceRow >= frameHeight)
                {
                    continue;
                }
                unsafe
                {
                    Marshal.Copy((nint)((byte*)frame.Data + ((long)sourceRow * frameWidth * 4)), row, 0, row.Length);
                }
                for (int i = 0; i < result.Width; i++)
                {
                    int sx = x + i;
                    if (sx < 0 || sx >= frameWidth)
                    {
                        continue;
                    }
                    int o = sx * 4;
                    result.Pixels[(j * result.Width) + i] = new Color32(row[o], row[o + 1], row[o + 2], 255); // a frame is opaque
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(frame);
        }
        return result;
    }
}
