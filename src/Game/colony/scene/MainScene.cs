using System.Numerics;
using Engine;
using Profile;
using Tav.Achievements;
using Tav.Art;
using Tav.Utils;

namespace Tav;

/// <summary>
/// The colony's world in the game's main scene, laid out for a portrait phone screen (a camera 13
/// units tall): the meadow with its nests, hole, pond, hedge and the storage house, and the storage
/// barn with its gate back. The front end's composition root builds the scene and calls these steps
/// in its order; nothing here creates the screens or the services around the colony.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>Half the visible height in world units.</summary>
    public const float CameraSize = 6.5f;

    /// <summary>The play area is portrait, 9 by 16: a narrower window shows all of its width, a wider one more meadow.</summary>
    public const float PlayAreaAspect = 9f / 16f;

    private static readonly Color MeadowColor = new(0.56f, 0.78f, 0.42f);
    private static readonly Color MeadowDarkColor = new(0.12f, 0.2f, 0.14f);
    private static readonly Color BarnColor = new(0.76f, 0.6f, 0.42f);
    private static readonly Color BarnDarkColor = new(0.2f, 0.16f, 0.12f);

    // The scenery's tint in dark mode, as by moonlight: dimmed to sit on the dark grounds, still seen.
    private static readonly Color Moonlight = new(0.5f, 0.55f, 0.68f);

    private static ColonyContent? s_content;

    /// <summary>Nest places in the meadow, in the order the nests register (the first free one gets the first egg).</summary>
    public static readonly Vector2[] NestPlaces =
    {
        new(-2.7f, 3.9f), new(-0.9f, 3.9f), new(0.9f, 3.9f), new(2.7f, 3.9f),
        new(-1.8f, 2.5f), new(0f, 2.5f), new(1.8f, 2.5f),
    };

    public static readonly Vector2 HolePlace = new(1.6f, -1.9f);

    private static readonly Vector2 PondPlace = new(-1.8f, -5.5f);

    private static readonly Vector2 HousePlace = new(2.5f, -5.3f);

    private static Task<ColonyContent>? s_loading;
    private static Task? s_drawingArt;

    /// <summary>
    /// Starts loading the content and drawing the scene's pictures on worker threads, for a host that
    /// has other work first (opening its window); <see cref="Content"/> and <see cref="PrepareContent"/>
    /// then wait for them. Nothing else may change the resources meanwhile.
    /// </summary>
    public static void BeginLoading()
    {
        s_loading ??= Task.Run(ColonyContent.Load);
        s_drawingArt ??= Task.Run(DrawSceneArt);
    }

    /// <summary>The colony's authored content, loaded (and its pictures drawn) once per process.</summary>
    public static ColonyContent Content
    {
        get
        {
            if (s_content == null && s_loading is { } loading)
            {
                s_loading = null;
                // A failed load is reported as if it had been made here: the same exception, and a later call tries again.
                s_content = loading.GetAwaiter().GetResult();
            }
            return s_content ??= ColonyContent.Load();
        }
    }

    /// <summary>
    /// Defines the colony's sorting layers and has its content and every picture of the scene ready,
    /// both drawn side by side; the first step of building the scene.
    /// </summary>
    public static ColonyContent PrepareContent()
    {
        DuckSortLayer.DefineColonyLayers();
        ColonyContent? content = null;
        var drawing = s_drawingArt;
        s_drawingArt = null;
        Parallel.Invoke(() => content = Content, drawing != null ? drawing.Wait : DrawSceneArt);
        return content!;
    }

    public static Camera BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.FitAspect = PlayAreaAspect;
        camera.BackgroundColor = MeadowColor;
        return camera;
    }

    /// <summary>
    /// The colony's managers (areas, nests, the colony loop, the collection, the hole's events and the
    /// achievement tracker), the meadow and the barn, the hole and the duck and egg templates.
    /// </summary>
    public static ToyManager BuildColony(ColonyContent content)
    {
        var colony = new SceneObject("Colony");
        var areas = colony.AddComponent<AreaManager>();
        colony.AddComponent<NestManager>();
        var toys = colony.AddComponent<ToyManager>();
        toys.SetContent(content);
        colony.AddComponent<CollectionManager>().SetContent(content.SetDatabase);
        var holeEvents = colony.AddComponent<HoleEventManager>();
        new SceneObject("Achievements").AddComponent<TavAchievementManager>();

        var main = BuildMeadow(toys);
        var storage = BuildBarn();
        areas.m_areas.Add(main);
        areas.m_areas.Add(storage);

        ConfigureHoleEvents(holeEvents, toys, main);
        toys.m_spawnArea = main;
        toys.m_duckPrefab = DuckTemplate.Build();
        toys.m_eggPrefab = EggTemplate.Build();
        return toys;
    }

    /// <summary>
    /// The colony's and the storage's counters on <paramref name="ui"/>, a canvas the front end makes (it
    /// scales with the window as the screens do), handed to the colony loop.
    /// </summary>
    public static void BuildCounters(ToyManager toys, SceneObject ui)
    {
        // The counters keep inside the safe area, below a phone's notch.
        var safe = new SceneObject("SafeArea");
        safe.AddComponent<Engine.UI.RectTransform>();
        safe.SetParent(ui);
        safe.AddComponent<Corvel.UI.TitleSafeArea>();
        (toys.m_duckLimitUI, toys.m_storageLimit) = Counters(safe);
    }

    private const int DecorCount = 24;

    /// <summary>
    /// A scattered place for decor item <paramref name="index"/>, the same in every run. Places under a
    /// nest (where a duck sits and the decor would show between its feet), the hole, the pond, the
    /// house or the hedge are passed over for the next one.
    /// </summary>
    internal static (float X, float Y) DecorPlace(int index)
    {
        float x = 0f, y = 0f;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            int n = index + (attempt * DecorCount);
            x = -3.5f + (Shapes.Hash((n * 7) + 1) * 7f);
            y = -6.3f + (Shapes.Hash((n * 13) + 5) * 10.8f);
            if (!IsKeptClearOfDecor(x, y))
            {
                break;
            }
        }
        return (x, y);
    }

    private static bool IsKeptClearOfDecor(float x, float y)
    {
        foreach (var nest in NestPlaces)
        {
            if (MathF.Abs(x - nest.X) < 1f && y > nest.Y - 0.55f && y < nest.Y + 1.1f)
            {
                return true;
            }
        }
        return (MathF.Abs(x - HolePlace.X) < 1.1f && MathF.Abs(y - HolePlace.Y) < 0.7f)
            || (MathF.Abs(x - PondPlace.X) < 1.7f && MathF.Abs(y - PondPlace.Y) < 0.9f)
            || (MathF.Abs(x - HousePlace.X) < 1.1f && MathF.Abs(y - HousePlace.Y) < 1.1f)
            || y > 4.6f;
    }

    private static Sprite DecorArt(int index) => index % 3 == 0 ? SceneArt.Flower(index) : SceneArt.Tuft();

    /// <summary>Draws every picture the scene and its templates use into the art caches, side by side.</summary>
    private static void DrawSceneArt()
    {
        var jobs = new List<Action>
        {
            () => SceneArt.Foot(), () => SceneArt.Shadow(), () => SceneArt.Nest(), () => SceneArt.CursedGlow(),
            () => SceneArt.HoleBack(), () => SceneArt.HoleFront(), () => SceneArt.StorageHouse(), () => SceneArt.Gate(),
            () => SceneArt.Pond(), () => SceneArt.Hedge(), () => SceneArt.Hay(), () => SceneArt.Plank(),
            () => MonsterArt.Feather(),
        };
        for (int i = 0; i < DecorCount; i++)
        {
            int n = i;
            jobs.Add(() => DecorArt(n));
        }
        foreach (var look in MonsterArt.Looks)
        {
            jobs.Add(() => MonsterArt.Monster(look, hurt: false));
            jobs.Add(() => MonsterArt.Monster(look, hurt: true));
        }
        Parallel.ForEach(jobs, static job => job());
    }

    /// <summary>
    /// Scenery (not the ducks, eggs, nests or the places a duck is taken to, which keep their look to be
    /// found at a glance) dims with the ground in dark mode.
    /// </summary>
    private static void Moonlit(SpriteRenderer scenery)
        => scenery.SceneObject.AddComponent<DarkModeSpriteColorSwapper>().SetColors(scenery.Color, Moonlight);

    private static Area BuildMeadow(ToyManager toys)
    {
        var root = new SceneObject("MainArea");
        var area = AreaOn(root, AreaTags.MainArea, MeadowColor, MeadowDarkColor, ColonySounds.MainAreaAmbience, new Vector2(6.4f, 6.4f), new Vector2(0f, -1.4f));

        for (int i = 0; i < DecorCount; i++)
        {
            var (x, y) = DecorPlace(i);
            var sprite = DecorArt(i);
            Moonlit(SceneBuild.Picture(root, "Decor" + i, sprite, x, y, "Ground", SceneBuild.OrderForHeight(y)));
        }

        // The hedge at the top is no place to leave a duck. It lies behind the buttons along the top,
        // where no duck is drawn; a duck carried there is over it too (DuckWander.IsOverTheHedge).
        var hedge = SceneBuild.Child(root, "Hedge", 0f, 5.3f);
        for (int i = 0; i < 6; i++)
        {
            Moonlit(SceneBuild.Picture(hedge, "Bush" + i, SceneArt.Hedge(), -3.6f + (i * 1.45f), (i % 2) * 0.3f, "Background", i % 2));
        }
        Unsafe(hedge, new Vector2(8f, 1.6f), new Vector2(0f, 0.3f));

        for (int i = 0; i < NestPlaces.Length; i++)
        {
            BuildNest(root, i, NestPlaces[i]);
        }

        BuildHole(root, toys);

        var pond = SceneBuild.Child(root, "Pond", PondPlace.X, PondPlace.Y);
        Moonlit(SceneBuild.Sprite(pond, SceneArt.Pond(), "Ground", 5000));
        Unsafe(pond, new Vector2(2.8f, 1.2f), new Vector2(-0.1f, 0f));

        var house = SceneBuild.Child(root, "StorageHouse", HousePlace.X, HousePlace.Y);
        SceneBuild.Sprite(house, SceneArt.StorageHouse(), "Ground", 5000);
        toys.m_houseAnimator = Transport(house, AreaTags.StorageArea, new Vector2(1.6f, 1.6f));
        return area;
    }

    /// <summary>
    /// The hole: its drop area (ducks over it while it is open are marked), its kill box, its
    /// centre, the feathers a sacrifice throws up and its animator.
    /// </summary>
    private static void BuildHole(SceneObject root, ToyManager toys)
    {
        var hole = SceneBuild.Child(root, "DuckHole", HolePlace.X, HolePlace.Y);
        SceneBuild.Picture(hole, "Back", SceneArt.HoleBack(), 0f, 0f, "HoleBack");
        SceneBuild.Picture(hole, "Front", SceneArt.HoleFront(), 0f, 0f, "HoleFront");
        var centre = SceneBuild.Child(hole, "Centre", 0f, 0f);
        var area = hole.AddComponent<BoxShape2D>();
        area.Size = new Vector2(1.6f, 0.8f);
        area.IsTrigger = true;
        area.TakesPointer = false;

        var killBox = SceneBuild.Child(hole, "KillBox", 0f, -0.15f);
        var killShape = killBox.AddComponent<BoxShape2D>();
        killShape.Size = new Vector2(1.3f, 0.3f);
        killShape.IsTrigger = true;
        killShape.TakesPointer = false;

        var feathers = SceneBuild.Child(hole, "Feathers", 0f, 0.4f);
        for (int i = 0; i < HoleAnimations.FeatherCount; i++)
        {
            SceneBuild.Picture(feathers, HoleAnimations.FeatherName(i), MonsterArt.Feather(), 0f, 0f, "Overlay", i);
        }
        var effect = feathers.AddComponent<SpriteAnimator>();
        effect.Graph = HoleAnimations.Feathers;

        var animator = hole.AddComponent<SpriteAnimator>();
        animator.Graph = HoleAnimations.Hole;
        var duckHole = hole.AddComponent<DuckHoleV2>();
        duckHole.m_animator = animator;
        duckHole.m_effectAnimator = effect;
        duckHole.m_duckHoleCenter = centre;
        killBox.AddComponent<DuckHoleKillBox>().m_hole = duckHole;
        toys.m_duckHole = duckHole;
    }

    /// <summary>Where monster eggs may land, near the hole, in the order they are tried.</summary>
    public static readonly Vector2[] MonsterEggPlaces = { new(-0.2f, -1.5f), new(3.2f, -2.3f), new(1.5f, -3.4f) };

    private static void ConfigureHoleEvents(HoleEventManager manager, ToyManager toys, Area main)
    {
        var (database, data) = HoleContent.Build(toys.HeadPool);
        manager.Configure(database, data.SacrificesForFirstEvent, data.EventIntervalMin, data.EventIntervalMax);
        manager.m_duckHole = toys.m_duckHole;
        manager.m_eventSpawnTransform = toys.m_duckHole!.Center;
        for (int i = 0; i < MonsterEggPlaces.Length; i++)
        {
            var place = MonsterEggPlaces[i];
            manager.m_monsterEggSpawnPoints.Add(SceneBuild.Child(main.SceneObject, "MonsterEggSpot" + i, place.X, place.Y));
        }
    }

    private static Area BuildBarn()
    {
        var root = new SceneObject("StorageArea");
        var area = AreaOn(root, AreaTags.StorageArea, BarnColor, BarnDarkColor, ColonySounds.StorageAreaAmbience, new Vector2(6.4f, 8.4f), new Vector2(0f, -0.6f));

        // The planks start below the hay bales and the counters along the top edge.
        for (int i = 0; i < 8; i++)
        {
            float y = 3.6f - (i * 1.3f);
            float x = (i % 2 == 0 ? -1.9f : 1.7f) + (Shapes.Hash(i + 40) * 0.6f);
            Moonlit(SceneBuild.Picture(root, "Plank" + i, SceneArt.Plank(), x, y, "Ground", -100));
        }
        Moonlit(SceneBuild.Picture(root, "HayLeft", SceneArt.Hay(), -2.6f, 4.7f, "Background", 0));
        Moonlit(SceneBuild.Picture(root, "HayRight", SceneArt.Hay(), 2.5f, 4.9f, "Background", 0));
        Moonlit(SceneBuild.Picture(root, "HayBack", SceneArt.Hay(), 0f, 5.3f, "Background", -1, 0.9f));

        var gate = SceneBuild.Child(root, "Gate", -2.4f, -5.4f);
        SceneBuild.Sprite(gate, SceneArt.Gate(), "Ground", 5000);
        Transport(gate, AreaTags.MainArea, new Vector2(1.4f, 1.3f));
        return area;
    }

    private static Area AreaOn(SceneObject root, AreaTags tag, Color color, Color dark, string ambience, Vector2 walkable, Vector2 walkableCentre)
    {
        var bounds = SceneBuild.Child(root, "Boundaries", walkableCentre.X, walkableCentre.Y);
        var rect = bounds.AddComponent<BoundaryRect>();
        rect.Size = walkable;
        var objects = SceneBuild.Child(root, "Objects", 0f, 0f);

        var area = root.AddComponent<Area>();
        area.m_areaTag = tag;
        area.m_color = color;
        area.m_darkModeColor = dark;
        area.m_boundaries = rect;
        area.m_objectLocation = objects;
        area.m_audio = ambience;
        return area;
    }

    private static void BuildNest(SceneObject parent, int index, Vector2 place)
    {
        var obj = SceneBuild.Child(parent, "Nest" + index, place.X, place.Y);
        SceneBuild.Sprite(obj, SceneArt.Nest(), "Nests", SceneBuild.OrderForHeight(place.Y));
        var spot = SceneBuild.Child(obj, "LayingPosition", 0f, 0.02f);
        var cursed = SceneBuild.Child(obj, "Cursed", 0f, 0f);
        SceneBuild.Sprite(cursed, SceneArt.CursedGlow(), "Nests", SceneBuild.OrderForHeight(place.Y) - 1);
        cursed.SetActive(false);
        var shape = obj.AddComponent<BoxShape2D>();
        shape.Size = new Vector2(1.25f, 0.62f);
        var nest = obj.AddComponent<Nest>();
        nest.m_nestLayingPosition = spot;
        nest.m_cursedParent = cursed;
        nest.m_collider = shape;
        nest.m_highestPlace = NestPlaces.Max(p => p.Y);
    }

    private static void Unsafe(SceneObject obj, Vector2 size, Vector2 offset)
    {
        var shape = obj.AddComponent<BoxShape2D>();
        shape.Size = size;
        shape.Offset = offset;
        shape.IsTrigger = true;
        shape.TakesPointer = false;
        obj.AddComponent<DuckUnsafeArea>();
    }

    private static SpriteAnimator Transport(SceneObject obj, AreaTags target, Vector2 size)
    {
        var shape = obj.AddComponent<BoxShape2D>();
        shape.Size = size;
        shape.IsTrigger = true;
        var box = obj.AddComponent<DuckTransportBox>();
        box.m_targetArea = target;
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = ColonyAnimations.House;
        return animator;
    }

    /// <summary>The colony's and the storage's counters at the top of the colony's canvas, sharing their row.</summary>
    internal static (DuckLimitUI Colony, DuckLimitUI Storage) Counters(SceneObject ui)
    {
        var colony = Label(ui, "ColonyLabel", "colony.label_ducks", 0.3f);
        var storage = Label(ui, "StorageLabel", "colony.label_stored", 0.72f);
        DuckLimitUI.SideBySide(colony, storage);
        return (colony, storage);
    }

    private static DuckLimitUI Label(SceneObject parent, string name, string captionKey, float anchorX)
    {
        return DuckLimitUI.Build(parent, name, captionKey, new Vector2(anchorX, 0.985f), 26f);
    }
}
