/*
 * Paints one head from back to front on a fresh canvas, so the order of the calls decides what
 * covers what. Outline turns the shape name into a distance function plus its half-width and
 * half-height, and the decorations and eye are placed from those numbers. Behind and Front both
 * switch on look.Feature and share no names: a feature is painted either before the head, which
 * then overlaps its roots, or after the eye. A feature name in neither switch leaves the head
 * undecorated. Coordinates are pixels with y growing downwards, so "top - n" lies above the head.
 */
using System.Numerics;
using Engine;

namespace Tav.Art;

/// <summary>Draws a head: its outline shape, bill, eye and one decoration.</summary>
internal static class HeadArt
{
    /// <summary>
    /// Side of the square canvas in pixels. The offsets in the drawing code are absolute pixels
    /// too, so changing this adds or removes room around the head but does not scale it.
    /// </summary>
    public const int Size = 112;

    /// <summary>
    /// The look sets shape, colours and feature; rarity affects the sheen, shine, eye and frame;
    /// seed is handed to the frame alone.
    /// </summary>
    public static Image Draw(TraitLook look, DuckRarity rarity, int seed)
    {
        var canvas = new ArtCanvas(Size, Size);
        // The centre sits right of and below the canvas middle (56, 56), leaving room for the bill
        // on the left and the decorations on top.
        float cx = 60f, cy = 64f;
        // With the default circle rx and ry are 29, so top is 64 - 29 = 35 and the eye lands at
        // about (51.3, 58.2).
        var (shape, rx, ry) = Outline(look.Shape, cx, cy);
        float top = cy - ry;
        float eyeX = cx - (rx * 0.3f), eyeY = cy - (ry * 0.2f);

        // Must come before the head is filled, because these features start a little below the top
        // line and rely on the head to cover that overlap.
        Behind(canvas, look, cx, top, rx, cy, ry);
        canvas.Fill(shape, look.Main);
        RarityFinish.Sheen(canvas, rarity, shape);
        RarityFinish.Shine(canvas, rarity, cx, cy, rx, ry);

        // The bill points left, the way a duck faces by default.
        float billX = cx - rx - 2f;
        // For the default circle billX is 29 and the bill spans x 12 to 46, while the head's left
        // edge is at 31, so the two overlap without a gap. It is painted after the head to lie on
        // top of it.
        canvas.Fill(Shapes.Ellipse(billX, cy + 8f, 17f, 7f), look.Accent);
        // The mouth line runs one pixel below the bill's middle and stays inside its ellipse.
        canvas.Fill(Shapes.Segment(billX - 14f, cy + 9f, billX + 8f, cy + 9f, 0.8f), Shapes.Darken(look.Accent, 0.45f));

        canvas.Fill(Shapes.Circle(eyeX, eyeY, 6.5f), Color.White);
        if (rarity == DuckRarity.Cursed)
        {
            // The translucent red disc goes down first so that the smaller solid one reads as a
            // glowing core within it.
            canvas.Fill(Shapes.Circle(eyeX - 1f, eyeY, 5.5f), new Color(1f, 0.1f, 0.1f, 0.5f));
            canvas.Fill(Shapes.Circle(eyeX - 1f, eyeY, 3.2f), new Color(1f, 0.15f, 0.1f));
        }
        else
        {
            // The pupil is shifted to the left, the way the bill points, and the white glint sits
            // up and to the left on top of it.
            canvas.Fill(Shapes.Circle(eyeX - 1.5f, eyeY + 0.5f, 3.4f), new Color(0.08f, 0.08f, 0.1f));
            canvas.Fill(Shapes.Circle(eyeX - 2.5f, eyeY - 1f, 1.1f), Color.White);
        }

        // Has to follow the eye: Glasses tint it, while Eyepatch and Skull are meant to cover it.
        Front(canvas, look, cx, top, rx, cy, ry, eyeX, eyeY);
        RarityFinish.Frame(canvas, rarity, look.Main, seed);
        return canvas.Image;
    }

    /// <summary>
    /// Returns the shape with the half-width and half-height that place everything else, so a
    /// changed shape needs its two numbers changed as well. "Drop" is not symmetric: its tip is at
    /// cy - 38 and its round end at cy + 31, and the 36 returned puts top just 2 pixels below the
    /// tip. Unknown names get the circle.
    /// </summary>
    private static (Sdf, float, float) Outline(string shape, float cx, float cy) => shape switch
    {
        "Oval" => (Shapes.Ellipse(cx, cy, 26f, 33f), 26f, 33f),
        "Wide" => (Shapes.Ellipse(cx, cy, 35f, 25f), 35f, 25f),
        "Square" => (Shapes.RoundBox(cx, cy, 28f, 27f, 11f), 28f, 27f),
        "Drop" => (Shapes.Union(Shapes.Circle(cx, cy + 4f, 27f), Shapes.Polygon(new Vector2(cx - 24f, cy - 8f), new Vector2(cx + 6f, cy - 38f), new Vector2(cx + 24f, cy - 8f))), 27f, 36f),
        _ => (Shapes.Circle(cx, cy, 29f), 29f, 29f),
    };

    /// <summary>
    /// Features the head partly hides. Each begins at or below top + 4, inside the height of the
    /// head, and rises from there.
    /// </summary>
    private static void Behind(ArtCanvas canvas, TraitLook look, float cx, float top, float rx, float cy, float ry)
    {
        var d = look.Detail;
        switch (look.Feature)
        {
            case "Crest":
                canvas.Fill(Shapes.Polygon(new Vector2(cx - 14f, top + 8f), new Vector2(cx - 12f, top - 14f), new Vector2(cx - 3f, top - 2f),
                    new Vector2(cx + 2f, top - 20f), new Vector2(cx + 8f, top - 3f), new Vector2(cx + 18f, top - 13f), new Vector2(cx + 16f, top + 8f)), d);
                break;
            case "Mohawk":
                for (int i = 0; i < 5; i++)
                {
                    float x = cx - 16f + (i * 8f);
                    // The middle spike (i = 2) reaches top - 18 and the outer two top - 12, which
                    // gives the row its arch; even spikes take the detail colour and odd ones a
                    // lighter tint.
                    canvas.Fill(Shapes.Polygon(new Vector2(x - 5f, top + 6f), new Vector2(x, top - 18f + (MathF.Abs(i - 2) * 3f)), new Vector2(x + 5f, top + 6f)), i % 2 == 0 ? d : Shapes.Lighten(d, 0.4f));
                }
                break;
            case "Ears":
                canvas.Fill(Shapes.Ellipse(cx - 9f, top - 14f, 7f, 21f), look.Main);
                canvas.Fill(Shapes.Ellipse(cx + 11f, top - 12f, 7f, 21f), look.Main);
                canvas.Fill(Shapes.Ellipse(cx - 9f, top - 13f, 3.5f, 15f), d);
                canvas.Fill(Shapes.Ellipse(cx + 11f, top - 11f, 3.5f, 15f), d);
                break;
            case "Horns":
                canvas.Fill(Shapes.Polygon(new Vector2(cx - 22f, top + 12f), new Vector2(cx - 36f, top - 16f), new Vector2(cx - 10f, top + 4f)), d);
                canvas.Fill(Shapes.Polygon(new Vector2(cx + 22f, top + 12f), new Vector2(cx + 36f, top - 16f), new Vector2(cx + 10f, top + 4f)), d);
                break;
            case "Antennae":
                canvas.Fill(Shapes.Segment(cx - 8f, top + 6f, cx - 14f, top - 16f, 2.5f), d);
                canvas.Fill(Shapes.Segment(cx + 8f, top + 6f, cx + 13f, top - 16f, 2.5f), d);
                canvas.Fill(Shapes.Circle(cx - 14f, top - 17f, 5f), Shapes.Darken(d, 0.2f));
                canvas.Fill(Shapes.Circle(cx + 13f, top - 17f, 5f), Shapes.Darken(d, 0.2f));
                break;
            case "Flame":
                for (int i = 0; i < 3; i++)
                {
                    float x = cx - 12f + (i * 12f);
                    // The middle flame is 30 high and its neighbours 22. The lighter core drawn
                    // over each reaches 0.55 of that, so 16.5 and 12.1.
                    float h = i == 1 ? 30f : 22f;
                    canvas.Fill(Shapes.Polygon(new Vector2(x - 9f, top + 10f), new Vector2(x + 3f, top - h), new Vector2(x + 9f, top + 10f)), d);
                    canvas.Fill(Shapes.Polygon(new Vector2(x - 5f, top + 10f), new Vector2(x + 2f, top - (h * 0.55f)), new Vector2(x + 5f, top + 10f)), Shapes.Lighten(d, 0.6f));
                }
                break;
            case "Tentacles":
                for (int t = 0; t < 4; t++)
                {
                    float bx = cx - 15f + (t * 10f);
                    float px = bx, py = top + 6f;
                    for (int s = 1; s <= 6; s++)
                    {
                        // The sway is measured from the fixed base bx, not from the last point, so
                        // it does not add up along the arm. The last term fans the arms out: at s
                        // = 6 the outer ones have moved 13.5 pixels left and right. Using t inside
                        // the sine keeps the four from waving in step.
                        float nx = bx + (MathF.Sin((s * 0.9f) + t) * 6f) + ((t - 1.5f) * s * 1.5f);
                        float ny = top + 6f - (s * 4f);
                        // Each piece starts where the last one ended, so the arm has no gaps, and
                        // the thickness falls from 2.9 to 1.4 towards the tip.
                        canvas.Fill(Shapes.Segment(px, py, nx, ny, 3.2f - (s * 0.3f)), d);
                        px = nx;
                        py = ny;
                    }
                    canvas.Fill(Shapes.Circle(px, py, 2.5f), Shapes.Lighten(d, 0.5f));
                }
                break;
            case "Spikes":
                for (int i = 0; i < 7; i++)
                {
                    // Angles run from 1.1 to 1.9 times pi. With y pointing down that is the upper
                    // half, and i = 3 gives 1.5 pi, straight up.
                    float a = MathF.PI * (1.1f + (i * 0.8f / 6f));
                    // The base lies at 0.9 of the radius, inside the head, and the tip 17 pixels
                    // outside it. (nx, ny) is a 6-pixel step at right angles to the spike, making
                    // its base 12 wide.
                    float bx = cx + (MathF.Cos(a) * rx * 0.9f), by = cy + (MathF.Sin(a) * ry * 0.9f);
                    float tx = cx + (MathF.Cos(a) * (rx + 17f)), ty = cy + (MathF.Sin(a) * (ry + 17f));
                    float nx = -MathF.Sin(a) * 6f, ny = MathF.Cos(a) * 6f;
                    canvas.Fill(Shapes.Polygon(new Vector2(bx - nx, by - ny), new Vector2(tx, ty), new Vector2(bx + nx, by + ny)), d);
                }
                break;
        }
    }

    /// <summary>
    /// Features that lie over the finished face. Variables declared directly in a case are in scope
    /// for the whole switch, which is why the cases use different names such as tx, bx and fx.
    /// </summary>
    private static void Front(ArtCanvas canvas, TraitLook look, float cx, float top, float rx, float cy, float ry, float eyeX, float eyeY)
    {
        var d = look.Detail;
        switch (look.Feature)
        {
            case "Tuft":
                canvas.Fill(Shapes.Segment(cx, top + 3f, cx - 8f, top - 10f, 2.5f), d);
                canvas.Fill(Shapes.Segment(cx, top + 3f, cx + 1f, top - 13f, 2.5f), d);
                canvas.Fill(Shapes.Segment(cx, top + 3f, cx + 9f, top - 9f, 2.5f), d);
                break;
            case "Cap":
                // Cutting the ellipse at top + 10 leaves only its dome. The brim is centred on
                // that cut and set off to the left, the side the duck faces.
                canvas.Fill(Shapes.Intersect(Shapes.Ellipse(cx + 2f, top + 9f, rx * 0.95f, 17f), Shapes.Above(top + 10f)), d);
                canvas.Fill(Shapes.Ellipse(cx - (rx * 0.7f), top + 10f, 17f, 4f), Shapes.Darken(d, 0.3f));
                canvas.Fill(Shapes.Circle(cx + 2f, top - 7f, 3f), Shapes.Lighten(d, 0.5f));
                break;
            case "Beanie":
                canvas.Fill(Shapes.Intersect(Shapes.Ellipse(cx, top + 10f, rx * 0.98f, 22f), Shapes.Above(top + 8f)), d);
                // The band is centred on the line where the dome was cut, so it hides the straight
                // edge.
                canvas.Fill(Shapes.RoundBox(cx, top + 8f, rx * 0.98f, 5f, 3f), Shapes.Lighten(d, 0.35f));
                canvas.Fill(Shapes.Circle(cx, top - 13f, 7f), Color.White);
                break;
            case "Leaf":
                canvas.Fill(Shapes.Segment(cx + 2f, top + 4f, cx + 4f, top - 8f, 1.5f), Shapes.Darken(d, 0.4f));
                // The leaf is the lens where two circles of radius 16 overlap; their centres are
                // about 19 pixels apart, so it is about 13 wide.
                canvas.Fill(Shapes.Intersect(Shapes.Circle(cx + 10f, top - 22f, 16f), Shapes.Circle(cx + 16f, top - 4f, 16f)), d);
                break;
            case "Glasses":
                canvas.Fill(Shapes.Circle(eyeX, eyeY, 9f), new Color(0.7f, 0.9f, 1f, 0.25f));
                // Taking a circle of 7 from one of 9.5 leaves a rim 2.5 thick. The second rim, 21
                // pixels to the right, has no eye under it, and the short bar bridges the gap
                // between the two.
                canvas.Fill(Shapes.Subtract(Shapes.Circle(eyeX, eyeY, 9.5f), Shapes.Circle(eyeX, eyeY, 7f)), d);
                canvas.Fill(Shapes.Subtract(Shapes.Circle(eyeX + 21f, eyeY, 9.5f), Shapes.Circle(eyeX + 21f, eyeY, 7f)), d);
                canvas.Fill(Shapes.Segment(eyeX + 9f, eyeY, eyeX + 12f, eyeY, 1.5f), d);
                break;
            case "Eyepatch":
                canvas.Fill(Shapes.Segment(cx - rx, cy - (ry * 0.55f), cx + rx, cy - (ry * 0.05f), 1.8f), d);
                // The patch, 9 by 8, is larger than the eye's radius of 6.5, so it hides the eye,
                // and it also covers the strap painted before it.
                canvas.Fill(Shapes.Ellipse(eyeX, eyeY, 9f, 8f), d);
                break;
            case "Star":
                canvas.Fill(Shapes.Star(cx + 6f, top - 6f, 15f, 6.5f, 5), d);
                break;
            case "Crown":
                canvas.Fill(Shapes.Polygon(new Vector2(cx - 19f, top + 6f), new Vector2(cx - 21f, top - 16f), new Vector2(cx - 10f, top - 5f),
                    new Vector2(cx, top - 21f), new Vector2(cx + 10f, top - 5f), new Vector2(cx + 21f, top - 16f), new Vector2(cx + 19f, top + 6f)), d);
                canvas.Fill(Shapes.Circle(cx, top - 2f, 3.5f), new Color(0.85f, 0.1f, 0.2f));
                canvas.Fill(Shapes.Circle(cx - 12f, top + 1f, 2.5f), new Color(0.2f, 0.4f, 0.95f));
                canvas.Fill(Shapes.Circle(cx + 12f, top + 1f, 2.5f), new Color(0.1f, 0.7f, 0.3f));
                break;
            case "Halo":
                // The ring's lower edge is at top - 4, which leaves a gap so that it floats above
                // the head.
                canvas.Fill(Shapes.Subtract(Shapes.Ellipse(cx, top - 11f, 23f, 7f), Shapes.Ellipse(cx, top - 11f, 16f, 3.5f)), d);
                break;
            case "ThirdEye":
                float tx = cx + 4f, ty = cy - (ry * 0.62f);
                canvas.Fill(Shapes.Ellipse(tx, ty, 8f, 6f), Color.White);
                canvas.Fill(Shapes.Circle(tx, ty, 4f), d);
                canvas.Fill(Shapes.Circle(tx, ty, 1.8f), Color.Black);
                break;
            case "Stitches":
                canvas.Fill(Shapes.Segment(cx + 6f, top + 4f, cx + 10f, cy + (ry * 0.7f), 1.3f), d);
                for (int i = 0; i < 4; i++)
                {
                    // The cross stitches are 0.4 of ry apart and each moves one pixel right,
                    // following the lean of the long scar.
                    float y = top + 10f + (i * ry * 0.4f);
                    float x = cx + 7f + (i * 1f);
                    canvas.Fill(Shapes.Segment(x - 5f, y - 3f, x + 5f, y + 3f, 1.2f), d);
                }
                break;
            case "Skull":
                // The bone colour covers the face, so the eyes are painted again: the left socket,
                // with radius 8, fully replaces the normal eye, and a second one is added on the
                // right.
                canvas.Fill(Shapes.Ellipse(cx + 2f, cy - 2f, rx * 0.75f, ry * 0.7f), d);
                canvas.Fill(Shapes.Circle(eyeX, eyeY, 8f), new Color(0.1f, 0.05f, 0.08f));
                canvas.Fill(Shapes.Circle(cx + 14f, eyeY, 7f), new Color(0.1f, 0.05f, 0.08f));
                canvas.Fill(Shapes.Circle(cx + 14f, eyeY, 2.5f), new Color(1f, 0.15f, 0.1f));
                canvas.Fill(Shapes.Circle(eyeX - 1f, eyeY, 3f), new Color(1f, 0.15f, 0.1f));
                for (int i = 0; i < 4; i++)
                {
                    canvas.Fill(Shapes.Segment(cx - 6f + (i * 6f), cy + (ry * 0.35f), cx - 6f + (i * 6f), cy + (ry * 0.55f), 1f), new Color(0.1f, 0.05f, 0.08f));
                }
                break;
            case "Bow":
                float bx = cx + (rx * 0.45f), by = top + 2f;
                canvas.Fill(Shapes.Polygon(new Vector2(bx, by), new Vector2(bx - 14f, by - 10f), new Vector2(bx - 14f, by + 8f)), d);
                canvas.Fill(Shapes.Polygon(new Vector2(bx, by), new Vector2(bx + 14f, by - 10f), new Vector2(bx + 14f, by + 8f)), d);
                // The knot comes last to cover the point where the two loops meet.
                canvas.Fill(Shapes.Circle(bx, by, 4f), Shapes.Darken(d, 0.25f));
                break;
            case "Flower":
                float fx = cx + (rx * 0.5f), fy = top + 6f;
                for (int i = 0; i < 5; i++)
                {
                    // Five petals, 72 degrees apart, 6.5 pixels from the middle; the yellow disc
                    // then covers the small hole they leave there.
                    float a = i * MathF.Tau / 5f;
                    canvas.Fill(Shapes.Circle(fx + (MathF.Cos(a) * 6.5f), fy + (MathF.Sin(a) * 6.5f), 5f), d);
                }
                canvas.Fill(Shapes.Circle(fx, fy, 4f), new Color(1f, 0.85f, 0.2f));
                break;
        }
    }
}
