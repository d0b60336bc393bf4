using Engine;
using UIImage = Engine.UI.Image;

namespace Corvel.UI.Editor;

/// <summary>A palette colour on a canvas image.</summary>
public sealed class MasterColourImage : AMasterColourItem<UIImage>
{
    protected override void UpdateColour(Color colour) => Target!.Color = colour;
}

/// <summary>A palette colour on a rich-text label.</summary>
public sealed class MasterColourSmartText : AMasterColourItem<SmartText>
{
    protected override void UpdateColour(Color colour) => Target!.Color = colour;
}

/// <summary>A palette colour on a plain canvas label.</summary>
public sealed class MasterColourText : AMasterColourItem<Engine.UI.Label>
{
    protected override void UpdateColour(Color colour) => Target!.Color = colour;
}

/// <summary>
/// A palette colour on a sprite renderer. Our renderers draw one sprite with one tint, so the colour
/// property and material slot of a multi-material renderer have no counterpart: the tint takes the colour.
/// </summary>
public sealed class MasterColourRenderer : AMasterColourItem<SpriteRenderer>
{
    public string PropertyName { get; set; } = "_Color";

    public int MaterialIndex { get; set; }

    protected override void UpdateColour(Color colour) => Target!.Color = colour;
}

/// <summary>A palette colour as the effect colour of a canvas shadow (an outline is one).</summary>
public sealed class MasterColourShadowOrOutline : AMasterColourItem<Engine.UI.Shadow>
{
    protected override void UpdateColour(Color colour) => Target!.EffectColor = colour;
}

/// <summary>A palette colour as the constant start colour of a particle system's new particles.</summary>
public sealed class MasterColourParticleSystem : AMasterColourItem<ParticleSystem>
{
    protected override void UpdateColour(Color colour) => Target!.Main.StartColor = colour;
}
