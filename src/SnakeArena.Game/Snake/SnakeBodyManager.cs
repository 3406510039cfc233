using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Snake;

/// <summary>
/// The component of every segment, body and tail alike. Plays the swell that runs down the
/// snake after a growth step (up to 1.25 times the new size, then back), and leaves a food
/// item where the segment stands when it is bitten off. Segments move between snakes through
/// the pool, so one instance serves many snakes over a match.
/// </summary>
public sealed class SnakeBodyManager : Component
{
    public const string FoodName = Tags.LargeFeed;
    public const float FoodScale = 2.5f;
    public const float Swell = 1.25f;

    /// <summary>Kind of the snake the segment belongs to now; written by the growth and shrink steps.</summary>
    public SnakeType snakeType;

    /// <summary>The most recently started scale task.</summary>
    public TaskHandle? eatTask;

    /// <summary>The food item the segment leaves when bitten off ("Feed1.7").</summary>
    public Template? bodyfeed;

    private bool missingFoodReported;

    protected override void Awake()
    {
        // A pooled segment looks its food up once, when it is first made.
        bodyfeed = Host.FindObjectOfType<ResourcesManager>()?.GetResource(FoodName);
    }

    /// <summary>Swells the segment to <paramref name="targetScale"/> × 1.25 and settles it on <paramref name="targetScale"/>, each over <paramref name="duration"/> seconds, after <paramref name="delay"/> seconds of game time.</summary>
    public void Eat(Vector3 targetScale, float duration, float delay)
    {
        eatTask = StartTask(SmoothScale(targetScale, duration, delay));
    }

    /// <summary>Leaves a "Feed1.7" food item of scale 2.5 where the segment stands, turned as it is.</summary>
    public void Beeaten()
    {
        if (bodyfeed == null)
        {
            if (!missingFoodReported)
            {
                missingFoodReported = true;
                Log.Error($"SnakeBodyManager: '{Entity.Name}' has no \"{FoodName}\" template to drop; no food is left where it was bitten off.");
            }
            return;
        }
        var item = PoolMgr.Instance.Get(bodyfeed, Entity.Position, Entity.Rotation);
        item.LocalScale = new Vector3(FoodScale);
    }

    private IEnumerator SmoothScale(Vector3 targetScale, float duration, float delay)
    {
        // Game time: a frozen game holds the swell where it is. A zero delay still waits a tick.
        yield return new WaitForSeconds(delay);

        var initial = Entity.LocalScale;
        var swollen = targetScale * Swell;
        float timer = 0f;
        while (timer < duration)
        {
            timer += Time.DeltaTime;
            Entity.LocalScale = Ease(initial, swollen, timer / duration);
            yield return null;
        }

        timer = 0f;
        while (timer < duration)
        {
            timer += Time.DeltaTime;
            Entity.LocalScale = Ease(swollen, targetScale, timer / duration);
            yield return null;
        }
    }

    /// <summary>lerp(from, to, smoothstep(t)), landing on <paramref name="to"/> itself at the end: a + (b − a) need not equal b in floats.</summary>
    internal static Vector3 Ease(Vector3 from, Vector3 to, float t)
    {
        float s = MathX.SmoothStep01(t);
        return s >= 1f ? to : from + (to - from) * s;
    }
}
