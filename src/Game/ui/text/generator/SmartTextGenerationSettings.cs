/*
 * Carries the layout inputs as one value that can be compared to tell whether a layout would come
 * out the same. Equality looks at the fields one by one, with the font compared by reference, and
 * the operators and the object overload defer to it. A new field that affects layout must be added
 * to Equals, or a change in it goes unnoticed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>Everything a text generator needs besides the text; two equal records lay a text out alike.</summary>
public struct SmartTextGenerationSettings : IEquatable<SmartTextGenerationSettings>
{
    public Font? font;
    public bool generateOutOfBounds;
    public Vector2 pivot;
    public Vector2 generationExtents;
    /// <summary>
    /// Also picks the best-fit method: Overflow scales a single measurement, other modes bisect
    /// over wrapped ones.
    /// </summary>
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool updateBounds;
    public int resizeTextMaxSize;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public TextAnchor textAnchor;
    public UIFontStyle fontStyle;
    public float scaleFactor;
    public bool richText;
    public float lineSpacing;
    public float characterSpacing;
    /// <summary>
    /// Best fit swaps a probe size in here while it measures in Overflow mode, then restores it.
    /// </summary>
    public int fontSize;
    public Color32 color;
    public bool alignByGeometry;
    public BidiMode bidiMode;

    /// <summary>
    /// The lone floats use Equals, which treats NaN as equal to NaN; the vectors use ==, so a NaN
    /// component makes a record differ even from itself.
    /// </summary>
    public readonly bool Equals(SmartTextGenerationSettings other) =>
        ReferenceEquals(font, other.font)
        && generateOutOfBounds == other.generateOutOfBounds
        && pivot == other.pivot
        && generationExtents == other.generationExtents
        && horizontalOverflow == other.horizontalOverflow
        && verticalOverflow == other.verticalOverflow
        && updateBounds == other.updateBounds
        && resizeTextMaxSize == other.resizeTextMaxSize
        && resizeTextForBestFit == other.resizeTextForBestFit
        && resizeTextMinSize == other.resizeTextMinSize
        && textAnchor == other.textAnchor
        && fontStyle == other.fontStyle
        && scaleFactor.Equals(other.scaleFactor)
        && richText == other.richText
        && lineSpacing.Equals(other.lineSpacing)
        && characterSpacing.Equals(other.characterSpacing)
        && fontSize == other.fontSize
        && color == other.color
        && alignByGeometry == other.alignByGeometry
        && bidiMode == other.bidiMode;

    public override readonly bool Equals(object? obj) => obj is SmartTextGenerationSettings other && Equals(other);

    /// <summary>
    /// A subset of the compared fields is enough: records that differ only in lineSpacing collide,
    /// and Equals tells them apart.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(font, generationExtents, fontSize, horizontalOverflow, textAnchor, color, bidiMode);

    public static bool operator ==(SmartTextGenerationSettings a, SmartTextGenerationSettings b) => a.Equals(b);

    public static bool operator !=(SmartTextGenerationSettings a, SmartTextGenerationSettings b) => !a.Equals(b);
}
