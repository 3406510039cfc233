using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Arena;

/// <summary>
/// Keeps the arena stocked with food and power-ups: whenever the food count falls below the
/// refill floor, places a batch of items from the object pool at random points of a disc
/// around its own entity, away from the player's head.
/// </summary>
/// <remarks>
/// <para>The food count is what the spawner placed minus all food eaten, the food a bitten
/// snake drops included, so it may run below the food actually lying about, even below
/// zero; that only brings the next refill earlier.</para>
/// <para>A fresh scene starts a batch on its first frame (450 food) and another on the second
/// (900); each batch adds its magnets, shields and speed-ups over the following three frames.</para>
/// </remarks>
public sealed class ItemSpawnerManager : Component
{
    public const string RefreshLog = "道具刷新！";
    public const int RefillFloor = 700;
    public const float MinPlayerDistance = 35f;
    public const int MaxPlacementTries = 20;

    public static readonly string[] FeedNames = [Tags.SmallFeed, Tags.MediumFeed, Tags.LargeFeed];
    public const string MagnetName = Tags.Magnet;
    public const string ShieldName = Tags.Shield;
    public const string SpeedUpName = Tags.SpeedUp;

    /// <summary>Food templates: index 0 "Feed1.0", 1 "Feed1.3", 2 "Feed1.7"; loaded on the first frame.</summary>
    public Template?[] feedTemplates = new Template?[3];
    public Template? magnetTemplate;
    public Template? shieldTemplate;
    public Template? speedUpTemplate;

    /// <summary>Food items placed per batch.</summary>
    public int feedItemCount = 450;
    public int magnetItemCount = 5;
    public int shieldItemCount = 5;
    public int speedUpItemCount = 5;

    /// <summary>Radius of the spawn disc around the spawner, in world units.</summary>
    public float spawnRadius = 130f;

    /// <summary>Food placed by the spawner minus all food eaten; the contact handlers lower it.</summary>
    public int feedCount;

    private TaskHandle? batch;
    private bool templatesLoaded;
    private bool noFoodReported;

    protected override void Start() => LoadTemplates();

    protected override void Update()
    {
        if (feedCount >= RefillFloor) return;
        if (!HasAnyFood())
        {
            // Without a food template no batch can raise the count, and a batch every frame
            // would only fill the log; the arena stays as it is.
            if (!noFoodReported)
            {
                noFoodReported = true;
                Log.Error("ItemSpawnerManager: none of the food templates \"Feed1.0\", \"Feed1.3\", \"Feed1.7\" is in the resource catalogue, so the arena is never stocked.");
            }
            return;
        }
        // In the handle of the last batch once that has ended: a batch a few seconds allocates no handle.
        batch = StartTask(SpawnItems(), batch);
    }

    /// <summary>The batch task: the food at once, then the magnets, shields and speed-ups one frame apart.</summary>
    public IEnumerator SpawnItems()
    {
        Log.Info(RefreshLog);
        LoadTemplates();
        for (int i = 0; i < feedItemCount; i++)
        {
            var position = GetRandomPositionWithDistanceCheck(MinPlayerDistance);
            var template = feedTemplates[Host.Random.Range(0, feedTemplates.Length)];
            // A kind the catalogue lacks was reported when the templates were loaded.
            if (template == null) continue;
            Place(template, position);
            feedCount++;
        }
        yield return null;
        PlaceSome(magnetTemplate, magnetItemCount);
        yield return null;
        PlaceSome(shieldTemplate, shieldItemCount);
        yield return null;
        PlaceSome(speedUpTemplate, speedUpItemCount);
    }

    /// <summary>A uniformly random point of the spawn disc, at the spawner's height.</summary>
    public Vector3 GetRandomPosition()
    {
        var p = Host.Random.InsideUnitCircle * spawnRadius;
        return Entity.Position + new Vector3(p.X, 0f, p.Y);
    }

    /// <summary>
    /// The first of up to 20 random points of the disc that lies at least
    /// <paramref name="distanceThreshold"/> from the player's head; if all 20 lie nearer, one
    /// more random point, unchecked.
    /// </summary>
    /// <remarks>With no player's head in the scene there is nothing to keep away from, and the first point is taken.</remarks>
    public Vector3 GetRandomPositionWithDistanceCheck(float distanceThreshold)
    {
        var head = PlayerHead();
        if (head == null) return GetRandomPosition();
        var headPosition = head.Position;
        for (int i = 0; i < MaxPlacementTries; i++)
        {
            var candidate = GetRandomPosition();
            if (Vector3.Distance(candidate, headPosition) >= distanceThreshold) return candidate;
        }
        return GetRandomPosition();
    }

    private void PlaceSome(Template? template, int count)
    {
        if (template == null) return;
        for (int i = 0; i < count; i++) Place(template, GetRandomPositionWithDistanceCheck(MinPlayerDistance));
    }

    private static void Place(Template template, Vector3 position)
    {
        var item = PoolMgr.Instance.Get(template, position, Quaternion.Identity);
        // A bitten snake drops its "Feed1.7" enlarged; once eaten and handed out again by the
        // pool, the item must lie at the size of its template like every other.
        item.LocalScale = Vector3.One;
    }

    private bool HasAnyFood()
    {
        foreach (var t in feedTemplates)
            if (t != null) return true;
        return false;
    }

    private void LoadTemplates()
    {
        if (templatesLoaded) return;
        templatesLoaded = true;
        var catalogue = Host.FindObjectOfType<ResourcesManager>();
        if (catalogue == null)
        {
            Log.Error("ItemSpawnerManager: no resource catalogue in the scene to take the item templates from; the arena gets no items.");
            return;
        }
        // The catalogue logs each name it does not hold.
        if (feedTemplates == null || feedTemplates.Length != FeedNames.Length) feedTemplates = new Template?[FeedNames.Length];
        for (int i = 0; i < FeedNames.Length; i++) feedTemplates[i] = catalogue.GetResource(FeedNames[i]);
        magnetTemplate = catalogue.GetResource(MagnetName);
        shieldTemplate = catalogue.GetResource(ShieldName);
        speedUpTemplate = catalogue.GetResource(SpeedUpName);
    }

    /// <summary>The player's head as the match controller knows it, while it exists.</summary>
    private static Entity? PlayerHead() => Singletons.Of<IMatchState>()?.playerHead is { IsDestroyed: false } head ? head : null;
}
