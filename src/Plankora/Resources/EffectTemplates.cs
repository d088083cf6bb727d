using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Particle and trail looks of the game: sparks and comets around a cheer, glints in the board's light sweep, and
/// the travelling embers a spawner can shower. Calm and warm: soft glows, sparks that fade into the cheer's colour.
/// </summary>
public static class EffectTemplates
{
    public const string EmberPath = "Effects/EmberPrefab";
    public const string EmberShowerPath = "Effects/EmberShowerPrefab";

    public static void Register(Resources res)
    {
        var ember = new Template("EmberPrefab", BuildEmber);
        res.Register(EmberPath, ember);
        res.Register(EmberShowerPath, new Template("EmberShowerPrefab", r => BuildShower(r, ember)));
    }

    private static GameObject Node(GameObject parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>A burst of sparks and soft glows behind a cheer, in its colour; they fall and fade within a second.</summary>
    public static void AddCheerBurst(GameObject root, Color color, int order)
    {
        var sparks = Node(root, "sparks").AddComponent<ParticleSystem>();
        sparks.maxParticles = 48;
        sparks.bursts = [new Burst(0f, 40)];
        sparks.shapeRadius = 0.9f;
        sparks.startSpeed = new FloatRange(5f, 12f);
        sparks.drag = 2.4f;
        sparks.gravity = new Vector2(0f, -7f);
        sparks.startLifetime = new FloatRange(0.5f, 0.95f);
        sparks.startSize = new FloatRange(0.16f, 0.28f);
        sparks.sizeEnd = 0.25f;
        sparks.velocityStretch = 0.06f;
        sparks.sprite = FxArt.Spark;
        sparks.colorOverLife = new ColorRamp(Color.white, color, color.WithAlpha(0f), 0.3f);
        sparks.sortingOrder = order;

        var glows = Node(root, "glows").AddComponent<ParticleSystem>();
        glows.maxParticles = 16;
        glows.bursts = [new Burst(0.04f, 14)];
        glows.shapeRadius = 1.4f;
        glows.startSpeed = new FloatRange(1f, 3.5f);
        glows.drag = 1.5f;
        glows.gravity = new Vector2(0f, 0.8f);
        glows.startLifetime = new FloatRange(0.7f, 1.2f);
        glows.startSize = new FloatRange(0.35f, 0.7f);
        glows.sizeStart = 0.5f;
        glows.sizeEase = Ease.OutCubic;
        glows.sprite = FxArt.Glow;
        glows.colorOverLife = new ColorRamp(color.WithAlpha(0f), Color.Lerp(color, Color.white, 0.4f).WithAlpha(0.85f), color.WithAlpha(0f), 0.2f);
        glows.sortingOrder = order;
    }

    /// <summary>Two comets circling a cheer's words, each leaving a ribbon that narrows and fades behind it.</summary>
    public static void AddCheerComets(GameObject content, Color color, float halfWidth, int order, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            var comet = Node(content, $"comet_{i}");
            var orbit = comet.AddComponent<OrbitMotion>();
            orbit.radius = new Vector2(halfWidth + 0.3f, 1.15f);
            orbit.period = 1.15f;
            orbit.startAngle = i == 0 ? 200f : 20f;
            var head = comet.AddComponent<SpriteRenderer>();
            head.sprite = FxArt.Glow;
            head.size = new Vector2(0.5f, 0.5f);
            head.color = Color.Lerp(color, Color.white, 0.5f);
            head.sortingOrder = order + 1;
            var trail = comet.AddComponent<TrailRenderer>();
            trail.time = 0.32f;
            trail.minVertexDistance = 0.06f;
            trail.startWidth = 0.26f;
            trail.endWidth = 0f;
            trail.startColor = Color.Lerp(color, Color.white, 0.3f).WithAlpha(0.9f);
            trail.endColor = color.WithAlpha(0f);
            trail.sortingOrder = order;
            comet.AddComponent<AutoClearTrail>();
        }
    }

    /// <summary>A handful of embers rising from around a cheer, each with a fading ribbon and glints in its wake.</summary>
    public static void AddCheerEmbers(GameObject root, float radius)
    {
        var ember = root.world.resources.LoadTemplate(EmberPath);
        if (ember is null) return;
        var shower = Node(root, "embers");
        ShowerParts(shower, ember, radius, 5, 9);
        var play = shower.AddComponent<PlaySpawnOnEnable>();
        play.delaySpawn = 0.05f;
        // About 80 degrees between embers: they fan out all round the words.
        play.spin = 1630f;
    }

    /// <summary>Small warm glints that the board's light band scatters as it sweeps over the blocks.</summary>
    public static void AddLightGlints(GameObject light, Color color, int order)
    {
        var glints = Node(light, "glints").AddComponent<ParticleSystem>();
        glints.maxParticles = 64;
        glints.looping = true;
        glints.emissionRate = 48f;
        glints.shapeRadius = 3f;
        glints.startSpeed = new FloatRange(0.1f, 0.5f);
        glints.startLifetime = new FloatRange(0.45f, 0.85f);
        glints.startSize = new FloatRange(0.18f, 0.36f);
        glints.sizeStart = 0.4f;
        glints.sizeEase = Ease.OutQuad;
        glints.sprite = FxArt.Glow;
        glints.colorOverLife = new ColorRamp(color.WithAlpha(0f), Color.white.WithAlpha(0.95f), color.WithAlpha(0f), 0.3f);
        glints.sortingOrder = order;
    }

    /// <summary>A glowing ember that travels off with a fading ribbon and a few glints in its wake.</summary>
    private static void BuildEmber(GameObject root)
    {
        var move = root.AddComponent<MyParticle>();
        move.minSpeed = 4f;
        move.maxSpeed = 7f;
        var head = root.AddComponent<SpriteRenderer>();
        head.sprite = FxArt.Glow;
        head.size = new Vector2(0.42f, 0.42f);
        head.color = Palette.Sparkle;
        head.sortingOrder = BoardTemplates.OrderCheer + 2;
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = 0.22f;
        trail.startWidth = 0.13f;
        trail.startColor = Palette.CheerGold.WithAlpha(0.85f);
        trail.endColor = Palette.CheerGold.WithAlpha(0f);
        trail.sortingOrder = BoardTemplates.OrderCheer + 1;
        root.AddComponent<AutoClearTrail>();
        var wake = Node(root, "wake").AddComponent<ParticleSystem>();
        wake.maxParticles = 24;
        wake.looping = true;
        wake.emissionRate = 20f;
        wake.startLifetime = 0.6f;
        wake.startSpeed = new FloatRange(0.1f, 0.4f);
        wake.startSize = new FloatRange(0.08f, 0.16f);
        wake.sizeEnd = 0f;
        wake.sprite = FxArt.Glow;
        wake.colorOverLife = ColorRamp.FadeOut(Palette.Sparkle);
        wake.sortingOrder = BoardTemplates.OrderCheer + 1;
    }

    private static void BuildShower(GameObject root, Template ember) => ShowerParts(root, ember, 1.2f, 6, 10);

    /// <summary>
    /// An ember shower: embers spawn from a disc of the given radius, a number between the two counts each time.
    /// The disc does not play on its own; it only gives the spawner its radius.
    /// </summary>
    private static void ShowerParts(GameObject shower, Template ember, float radius, int minEmbers, int maxEmbers)
    {
        Node(shower, "spawnPoint");
        var disc = shower.AddComponent<ParticleSystem>();
        disc.playOnEnable = false;
        disc.shapeRadius = radius;
        var spawner = shower.AddComponent<MySpawnParticle>();
        spawner.particlePrefab = ember;
        spawner.minEmision = minEmbers;
        spawner.maxEmision = maxEmbers;
    }

    /// <summary>Frost over a block in each of its states: whole, cracked, about to break.</summary>
    public static Sprite[] IceStates() => [FxArt.Ice(0), FxArt.Ice(1), FxArt.Ice(2)];
}
