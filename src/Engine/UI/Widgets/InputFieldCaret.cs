using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws an edited <see cref="InputField"/>'s caret, or its selection, over the field's text view. The
/// field makes it on its text view's object's first child (stretched over the text view, so both share
/// local units) and tells it when to draw again; it never takes the pointer.
/// </summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    internal InputField? Field { get; set; }

    protected internal override void OnWake()
    {
        base.OnWake();
        RaycastTarget = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var field = Field;
        var view = field?.TextView;
        if (field == null || view == null || !field.IsFocused)
        {
            return;
        }
        var (bottom, top) = view.LineBox();
        var rect = view.RectTransform.Rect;
        int start = field.SelectionStart;
        int end = field.SelectionEnd;
        if (start != end)
        {
            float x0 = Math.Max(view.CaretLocalX(start), rect.X);
            float x1 = Math.Min(view.CaretLocalX(end), rect.XMax);
            if (x1 > x0)
            {
                Quad(vh, x0, bottom, x1, top, field.SelectionColor.ToColor32());
            }
            return;
        }
        if (!field.CaretVisible)
        {
            return;
        }
        float x = view.CaretLocalX(field.CaretPosition);
        float w = Math.Max(1f, field.CaretWidth);
        x = Math.Clamp(x, rect.X, Math.Max(rect.X, rect.XMax - w));
        Quad(vh, x, bottom, x + w, top, field.CaretColor.ToColor32());
    }

    private static void Quad(VertexHelper vh, float x0, float y0, float x1, float y1, Color32 c)
    {
        int i = vh.CurrentVertCount;
        vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(1, 0));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }
}
