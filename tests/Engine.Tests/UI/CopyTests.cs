/*
 * Checks that instances of a template are independent of each other and of the template. One test
 * lays out and colours two image copies and compares their meshes; the other changes the click
 * listeners of two button copies and invokes all three buttons.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.UI;

/// <summary>Copies of canvas templates made under a parent, as a pool makes them.</summary>
public class CopyTests
{
    [Fact]
    public void CopiesOfAnImageTemplateLayOutInTheirNewParentAndDrawTheirOwnGeometry()
    {
        using var f = new CanvasFixture();
        var parent = f.Rect("List", size: new Vector2(400, 300)); // centred: its left edge is 200 left of its pivot
        var template = SceneObject.CreateTemplate("Card");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(50, 50);
        template.AddComponent<Image>();

        var red = SceneObject.Instantiate(template, parent.SceneObject);
        var blue = SceneObject.Instantiate(template, parent.SceneObject);
        // The copies get different colours so that shared geometry would show up in the vertex
        // checks below.
        red.GetComponent<Image>()!.Color = new Color(1, 0, 0);
        blue.GetComponent<Image>()!.Color = new Color(0, 0, 1);
        var rt = red.GetComponent<RectTransform>()!;
        // An inset of 10 from the left edge at -200 puts the copy's left side at -190 in the
        // parent's space, whatever anchors the template had.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 10, 50);
        f.Step();

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(parent.TransformPoint(new Vector3(-200 + 10, 0, 0)).X, corners[0].X, 3);
        var redMesh = red.GetComponent<CanvasRenderer>()!.GetMesh()!;
        var blueMesh = blue.GetComponent<CanvasRenderer>()!.GetMesh()!;
        Assert.NotSame(redMesh, blueMesh);
        Assert.Equal(255, redMesh.Vertices[0].Color.R);
        Assert.Equal(255, blueMesh.Vertices[0].Color.B);
    }

    [Fact]
    public void EachCopyOfAButtonTemplateHasItsOwnClickListenersAndKeepsTheTemplates()
    {
        using var f = new CanvasFixture();
        var parent = f.Rect("List", size: new Vector2(400, 300));
        var template = SceneObject.CreateTemplate("Row");
        template.AddComponent<RectTransform>();
        var calls = new List<string>();
        // Added before any copy is made, so both copies start out with this listener.
        template.AddComponent<Button>().OnClick.AddListener(() => calls.Add("template"));

        var first = SceneObject.Instantiate(template, parent.SceneObject).GetComponent<Button>()!;
        var second = SceneObject.Instantiate(template, parent.SceneObject).GetComponent<Button>()!;
        first.OnClick.AddListener(() => calls.Add("first"));
        // Clears the listener copied from the template on this copy alone; the last invocation
        // still reports "template".
        second.OnClick.RemoveAllListeners();
        second.OnClick.AddListener(() => calls.Add("second"));

        first.OnClick.Invoke();
        second.OnClick.Invoke();
        template.GetComponent<Button>()!.OnClick.Invoke();
        // The first copy runs its inherited listener before its own, the second only its new one.
        Assert.Equal(new[] { "template", "first", "second", "template" }, calls);
    }
}
