using Engine;
using Engine.UI;

namespace Corvel.UI;

// Authoring checks: nothing in the game calls them; tools and tests do.
public partial class SoftMask
{
    [Flags]
    public enum ImageErrors
    {
        NoError = 0,
        TightPackedSprite = 1,
        AlphaSplitSprite = 2,
    }

    public static class ImageDiagnostics
    {
        public static ImageErrors GetErrors(SoftMask mask)
            => mask.m_source == MaskSource.Sprite ? CheckSprite(mask.m_sprite) : ImageErrors.NoError;

        public static ImageErrors CheckSprite(Sprite? sprite)
        {
            var errors = ImageErrors.NoError;
            if (sprite == null)
            {
                return errors;
            }
            if (sprite.Packed && sprite.PackedTight)
            {
                errors |= ImageErrors.TightPackedSprite;
            }
            if (sprite.AssociatedAlphaSplitTexture != null)
            {
                errors |= ImageErrors.AlphaSplitSprite;
            }
            return errors;
        }
    }

    /// <summary>Counts the soft masks below <paramref name="transform"/> met deeper than 3, each soft mask on the way adding 1.</summary>
    public static void FindNestedMasksTooDeep(SceneObject transform, int depth, ref int count)
    {
        foreach (var child in transform.Children)
        {
            int d = depth;
            if (child.GetComponent<SoftMask>() != null)
            {
                d++;
                if (d > 3)
                {
                    count++;
                }
            }
            FindNestedMasksTooDeep(child, d, ref count);
        }
    }

    /// <summary>Appends every object below <paramref name="parentTransform"/> with a graphic but neither a maskable nor a mask.</summary>
    public static void FindChildrenWithoutMaskables(SceneObject parentTransform, List<SceneObject> found)
    {
        foreach (var child in parentTransform.Children)
        {
            if (child.GetComponent<Graphic>() != null && child.GetComponent<SoftMaskable>() == null && child.GetComponent<SoftMask>() == null)
            {
                found.Add(child);
            }
            FindChildrenWithoutMaskables(child, found);
        }
    }

    /// <summary>The maskables on this object and below it (inactive ones included) that this mask cannot mask.</summary>
    public List<SoftMaskable> FindUnsupportedSoftmaskables()
    {
        var found = new List<SoftMaskable>();
        var maskables = new List<SoftMaskable>();
        SceneObject.GetComponentsInChildren(maskables, includeInactive: true);
        foreach (var maskable in maskables)
        {
            var graphic = maskable.GetComponent<Graphic>();
            if (graphic == null || GetShaderType(graphic.Material) == ShaderType.Unsupported)
            {
                found.Add(maskable);
            }
        }
        return found;
    }
}
