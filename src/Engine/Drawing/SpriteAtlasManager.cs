namespace Engine;

/// <summary>
/// Late binding of sprites to atlases. There are no atlases here: nothing registers one unless a
/// caller (a test) does through <see cref="Register"/>, which marks the atlas's sprites as textured and
/// raises <see cref="AtlasRegistered"/>.
/// </summary>
public static class SpriteAtlasManager
{
    /// <summary>Raised after an atlas became available.</summary>
    public static event Action<SpriteAtlas>? AtlasRegistered;

    public static void Register(SpriteAtlas atlas)
    {
        foreach (var sprite in atlas.Sprites)
        {
            sprite.HasTexture = true;
        }
        AtlasRegistered?.Invoke(atlas);
    }
}

/// <summary>A named group of sprites that arrives as one.</summary>
public sealed class SpriteAtlas
{
    private readonly HashSet<Sprite> m_sprites = new(ReferenceEqualityComparer.Instance);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        foreach (var s in sprites)
        {
            m_sprites.Add(s);
        }
    }

    public string Name { get; }

    public IReadOnlyCollection<Sprite> Sprites => m_sprites;

    /// <summary>Whether this atlas holds the sprite's picture.</summary>
    public bool CanBindTo(Sprite? sprite) => sprite != null && m_sprites.Contains(sprite);
}
