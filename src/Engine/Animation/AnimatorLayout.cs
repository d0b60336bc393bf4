namespace Engine;

/// <summary>
/// Which target every track of a graph's clips keys: the target paths, the channels keyed on each, and
/// per state the target index of each curve and sprite track. It depends on the graph alone, so every
/// animator playing the same graph shares one (a colony's ducks then read one small table per frame
/// instead of each its own scattered arrays).
/// </summary>
internal sealed class AnimatorLayout
{
    private AnimatorLayout(string[] paths, int[] masks, int[] stateOffset, int[][] curveTargets, int[][] spriteTargets)
    {
        Paths = paths;
        Masks = masks;
        StateOffset = stateOffset;
        CurveTargets = curveTargets;
        SpriteTargets = spriteTargets;
    }

    public string[] Paths { get; }

    /// <summary>Per target, a bit per keyed <see cref="ClipChannel"/> plus <see cref="SpriteBit"/>.</summary>
    public int[] Masks { get; }

    /// <summary>Per layer, the index of its first state in <see cref="CurveTargets"/> and <see cref="SpriteTargets"/>.</summary>
    public int[] StateOffset { get; }

    public int[][] CurveTargets { get; }

    public int[][] SpriteTargets { get; }

    public const int SpriteBit = 1 << 6; // after the six numeric channels

    /// <summary>The layout of <paramref name="graph"/> as its clips are now; the graph's shared one when nothing changed since.</summary>
    public static AnimatorLayout Of(AnimationGraph graph)
    {
        var built = Build(graph);
        if (graph.m_layout is { } shared && shared.SameAs(built))
        {
            return shared;
        }
        graph.m_layout = built;
        return built;
    }

    private static AnimatorLayout Build(AnimationGraph graph)
    {
        var paths = new List<string>();
        var masks = new List<int>();
        int Index(string path)
        {
            int i = paths.IndexOf(path);
            if (i < 0)
            {
                paths.Add(path);
                masks.Add(0);
                i = paths.Count - 1;
            }
            return i;
        }

        var layers = graph.LayerList;
        int stateCount = 0;
        var stateOffset = new int[layers.Count];
        for (int l = 0; l < layers.Count; l++)
        {
            stateOffset[l] = stateCount;
            stateCount += layers[l].StateList.Count;
        }
        var curveTargets = new int[stateCount][];
        var spriteTargets = new int[stateCount][];
        for (int l = 0; l < layers.Count; l++)
        {
            foreach (var state in layers[l].StateList)
            {
                var clip = state.Clip;
                var curves = new int[clip?.m_curves.Count ?? 0];
                var sprites = new int[clip?.m_sprites.Count ?? 0];
                for (int k = 0; k < curves.Length; k++)
                {
                    var track = clip!.m_curves[k];
                    curves[k] = Index(track.Path);
                    masks[curves[k]] |= 1 << (int)track.Channel;
                }
                for (int k = 0; k < sprites.Length; k++)
                {
                    sprites[k] = Index(clip!.m_sprites[k].Path);
                    masks[sprites[k]] |= SpriteBit;
                }
                curveTargets[stateOffset[l] + state.Index] = curves;
                spriteTargets[stateOffset[l] + state.Index] = sprites;
            }
        }
        return new AnimatorLayout(paths.ToArray(), masks.ToArray(), stateOffset, curveTargets, spriteTargets);
    }

    private bool SameAs(AnimatorLayout other)
    {
        return Paths.AsSpan().SequenceEqual(other.Paths)
            && Masks.AsSpan().SequenceEqual(other.Masks)
            && StateOffset.AsSpan().SequenceEqual(other.StateOffset)
            && Same(CurveTargets, other.CurveTargets)
            && Same(SpriteTargets, other.SpriteTargets);
    }

    private static bool Same(int[][] a, int[][] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].AsSpan().SequenceEqual(b[i]))
            {
                return false;
            }
        }
        return true;
    }
}
