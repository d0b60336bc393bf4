/*
 * Builds a test colony whose catalogue holds a tall-necked head, plus a canvas root for picture
 * widgets to hang on. The constructor copies the small content's pools into a new content that
 * adds the neck, starts the colony on it, sizes the screen and then creates the root. Tests get
 * their boxes and genomes from the helpers, and disposing this object disposes the colony with it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Colony;
using Tav;

namespace Game.Tests.Views.Duck;

/// <summary>
/// The small colony of <see cref="TestContent"/> with one tall-necked head ("hR1", neck pictures
/// n0..n3, top first) and a 540 × 960 canvas to build widgets on.
/// </summary>
internal sealed class DuckPictureWorld : IDisposable
{
    public sealed class Holder : Component
    {
    }

    public DuckPictureWorld(int neckParts = 2)
    {
        var small = TestContent.Small();
        // Set before the parameters go into the new content below, so the colony starts out with
        // this neck count.
        small.Parameters.m_tallHeadNeckParts = neckParts;
        NeckPictures = Enumerable.Range(0, 4).Select(i => Sprite.FromImage("n" + i, new Engine.Image(1, 1))).ToArray();
        var content = new ColonyContent
        {
            Parameters = small.Parameters,
            HeadPool = small.HeadPool,
            BodyPool = small.BodyPool,
            WingPool = small.WingPool,
            QuackTypeGene = small.QuackTypeGene,
            QuackPitchGene = small.QuackPitchGene,
            TallNecks = new[] { new TallNeckTraits { m_headId = "hR1", m_sprites = NeckPictures } },
        };
        Colony = new ColonyTestWorld(content, strictRandom: false);
        Colony.Host.World.Screen.SetSize(540, 960);
        Root = ViewKit.Root<Holder>("Root", ViewKit.PopupSortingOrder);
    }

    public ColonyTestWorld Colony { get; }

    public HeadlessHost Host => Colony.Host;

    public ToyManager Toys => Colony.Toys;

    public Sprite[] NeckPictures { get; }

    public Holder Root { get; }

    public RectTransform Box(string name, Vector2 anchor, Vector2 size) => ViewKit.Box(Root.SceneObject, name, anchor, size);

    public DuckDNA Genome(string head = "hC1", string body = "bC1", string wing = "wC1") => TestContent.Genome(Toys, head, body, wing);

    public void Dispose() => Colony.Dispose();
}
