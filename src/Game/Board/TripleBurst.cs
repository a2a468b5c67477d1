using System.Numerics;
using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The burst where a triple vanishes: a ring that widens and fades, and sparks that fly out and
/// fade, drawn over the bar; the object removes itself when it has played. With reduced motion
/// only the ring shows, at one size, fading out in a shorter time.
/// </summary>
public class TripleBurst : Component
{
    public const string RingPath = "Sprites/ui/ring";
    public const string SparkPath = "Sprites/ui/spark";

    public const float Seconds = 0.5f;

    /// <summary>The still ring's fade under reduced motion.</summary>
    public const float StillSeconds = 0.3f;
    public const int Sparks = 8;

    /// <summary>Above every tile in the bar.</summary>
    public const int DrawOrder = 31000;

    public const float RingFrom = 0.5f;
    public const float RingTo = 2.3f;
    public const float SparkScale = 0.34f;

    /// <summary>How far the sparks fly, in scene units.</summary>
    public const float SparkReach = 1.5f;

    private static readonly Color Warm = new(1f, 0.86f, 0.4f, 1f);

    private readonly List<(SpriteRenderer Renderer, Vector2 Direction)> sparks = new();
    private SpriteRenderer ring = null!;
    private float age;
    private bool still;

    /// <summary>Plays a burst centred on <paramref name="centre"/> (scene units).</summary>
    public static TripleBurst At(Scene scene, Vector2 centre, SceneObject? parent = null)
    {
        var obj = scene.CreateObject("TripleBurst", parent);
        obj.Transform.Position = new Vector3(centre, 0f);
        return obj.AddComponent<TripleBurst>();
    }

    public float Age => age;

    protected override void Awake()
    {
        still = Accessibility.ReducedMotion;
        ring = Part("Ring", Resources.Load<Sprite>(RingPath), RingFrom);
        var spark = Resources.Load<Sprite>(SparkPath);
        for (var i = 0; i < Sparks; i++)
        {
            var angle = MathF.Tau * (i + 0.5f) / Sparks;
            sparks.Add((Part("Spark" + i, spark, SparkScale), new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
        Show(0f);
    }

    protected override void Update()
    {
        age += Clock.DeltaTime;
        var length = still ? StillSeconds : Seconds;
        if (age >= length)
        {
            Scene.Destroy(Owner);
            return;
        }
        Show(age / length);
    }

    private void Show(float p)
    {
        // Fast out, slow to rest: the burst's energy is at its start.
        var spread = still ? 0.5f : 1f - (1f - p) * (1f - p) * (1f - p);
        var fade = 1f - p * p;
        var size = RingFrom + (RingTo - RingFrom) * spread;
        ring.Transform.LocalScale = new Vector3(size, size, 1f);
        ring.Color = Warm with { A = 0.9f * fade };
        foreach (var (renderer, direction) in sparks)
        {
            renderer.Transform.LocalPosition = new Vector3(direction * SparkReach * spread, 0f);
            var s = SparkScale * (1f - 0.5f * p);
            renderer.Transform.LocalScale = new Vector3(s, s, 1f);
            renderer.Color = Warm with { A = still ? 0f : fade };
        }
    }

    private SpriteRenderer Part(string name, Sprite? sprite, float scale)
    {
        var obj = Scene.CreateObject(name, Owner);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Order = DrawOrder;
        });
    }
}
