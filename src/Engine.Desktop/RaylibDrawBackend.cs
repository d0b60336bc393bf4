using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Engine.Desktop;

/// <summary>
/// Draws the world into an off-screen target of the logical screen size. Engine textures are
/// uploaded on first use; when their version changes, pixels of the same size are written into the
/// texture already on the GPU, and anything else is uploaded again.
/// </summary>
internal sealed class RaylibDrawBackend : IDrawBackend, Engine.UI.ICanvasDrawBackend, IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> m_textures = new();
    private readonly ScreenState m_screen;
    private float m_pixelsPerUnit = 1f;
    private Vector2 m_cameraCentre;
    private readonly RaylibCanvasRenderer m_canvas;

    public RaylibDrawBackend(ScreenState screen)
    {
        m_screen = screen;
        m_canvas = new RaylibCanvasRenderer(Upload);
        Target = Raylib.LoadRenderTexture(screen.Width, screen.Height);
        m_canvas.PrepareTarget(Target);
    }

    /// <summary>Canvas draw calls of the last frame.</summary>
    public int CanvasDrawCalls => m_canvas.DrawCallsThisFrame;

    public RenderTexture2D Target { get; private set; }

    /// <summary>How often a changed texture was written in place rather than uploaded anew.</summary>
    public int InPlaceUpdates { get; private set; }

    public void BeginFrame(Camera? camera, Engine.Color background)
    {
        if (Target.Texture.Width != m_screen.Width || Target.Texture.Height != m_screen.Height)
        {
            Raylib.UnloadRenderTexture(Target);
            Target = Raylib.LoadRenderTexture(m_screen.Width, m_screen.Height);
            m_canvas.PrepareTarget(Target);
        }
        m_canvas.BeginFrame(m_screen.Width, m_screen.Height);
        if (camera != null)
        {
            m_pixelsPerUnit = 1f / camera.UnitsPerPixel(m_screen);
            var p = camera.Transform.Position;
            m_cameraCentre = new Vector2(p.X, p.Y);
        }
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(ToRaylib(background));
        // Colours blend as usual, but coverage adds up (src + dst * (1 - src)) instead of being
        // blended too: over the opaque background the frame stays opaque, so what the window
        // shows and what a screenshot holds are the same pixels.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    public void DrawSprite(in SpriteDraw sprite)
    {
        var texture = Upload(sprite.Texture);
        float width = MathF.Abs(sprite.Size.X) * m_pixelsPerUnit;
        float height = MathF.Abs(sprite.Size.Y) * m_pixelsPerUnit;
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }
        bool flipX = sprite.FlipX ^ (sprite.Size.X < 0);
        bool flipY = sprite.FlipY ^ (sprite.Size.Y < 0);
        var src = new Rectangle(sprite.Source.X, sprite.Source.Y, flipX ? -sprite.Source.Width : sprite.Source.Width, flipY ? -sprite.Source.Height : sprite.Source.Height);
        var screen = WorldToTarget(sprite.Position);
        var dst = new Rectangle(screen.X, screen.Y, width, height);
        var origin = new Vector2(sprite.Pivot.X * width, (1f - sprite.Pivot.Y) * height);
        Raylib.DrawTexturePro(texture, src, dst, origin, -sprite.AngleDegrees, ToRaylib(sprite.Color));
    }

    public void DrawScreenRect(Engine.Rect rect, Engine.Color color)
    {
        Raylib.DrawRectangleRec(new Rectangle(rect.X, m_screen.Height - rect.Y - rect.Height, rect.Width, rect.Height), ToRaylib(color));
    }

    public void DrawCanvas(Engine.UI.CanvasDrawList drawList) => m_canvas.Draw(drawList);

    public void EndFrame()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        m_canvas.Dispose();
        foreach (var (texture, _) in m_textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        m_textures.Clear();
        Raylib.UnloadRenderTexture(Target);
    }

    private Vector2 WorldToTarget(Vector2 world)
    {
        float x = (m_screen.Width / 2f) + ((world.X - m_cameraCentre.X) * m_pixelsPerUnit);
        float y = (m_screen.Height / 2f) - ((world.Y - m_cameraCentre.Y) * m_pixelsPerUnit);
        return new Vector2(x, y);
    }

    private Texture2D Upload(Texture texture)
    {
        if (m_textures.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        if (m_textures.ContainsKey(texture.Id))
        {
            // Drawn into again at the same size (a glyph atlas gaining glyphs): write the pixels into the texture it has.
            if (texture.Image is { } changed && entry.Texture.Width == changed.Width && entry.Texture.Height == changed.Height)
            {
                Raylib.UpdateTexture(entry.Texture, changed.Pixels);
                m_textures[texture.Id] = (entry.Texture, texture.Version);
                InPlaceUpdates++;
                return entry.Texture;
            }
            Raylib.UnloadTexture(entry.Texture);
        }
        Texture2D uploaded;
        if (texture.Image is { } image)
        {
            var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
            try
            {
                RImage raw;
                unsafe
                {
                    raw = new RImage
                    {
                        Data = (void*)handle.AddrOfPinnedObject(),
                        Width = image.Width,
                        Height = image.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
                uploaded = Raylib.LoadTextureFromImage(raw);
            }
            finally
            {
                handle.Free();
            }
        }
        else
        {
            uploaded = Raylib.LoadTexture(texture.FilePath!);
        }
        Raylib.SetTextureFilter(uploaded, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Sprites are single pictures: repeating would let smooth sampling bleed one edge into the other.
        Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
        m_textures[texture.Id] = (uploaded, texture.Version);
        return uploaded;
    }

    private static RColor ToRaylib(Engine.Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }
}
