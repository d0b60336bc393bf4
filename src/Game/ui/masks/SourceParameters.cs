using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>The effective source of a soft mask, worked out again on every full update.</summary>
public sealed class SourceParameters
{
    public Sprite? sprite;
    public BorderMode spriteBorderMode;
    public Texture? texture;
    public Rect textureUVRect = SoftMask.DefaultUVRect;
}
