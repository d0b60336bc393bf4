namespace Engine.UI;

/// <summary>A component that swaps or adjusts the material a graphic on the same object renders with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

/// <summary>A component that rewrites a graphic's vertices after the graphic built them.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertexHelper);
}

/// <summary>
/// Base of mesh effects: enabling, disabling or changing one marks the graphic on its object for a
/// geometry rebuild, and <see cref="ModifyMesh"/> is called in component order after the graphic's own mesh step.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? m_graphic;

    protected Graphic? Graphic => m_graphic ??= GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vertexHelper);

    protected internal override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisabled() => Graphic?.SetVerticesDirty();
}
