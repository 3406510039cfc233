using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// The player's steering joystick on the game screen's touch area. A press shows a ring with
/// a knob under the finger, dragging moves the knob within the ring and sets the steering
/// vector, lifting removes the ring and leaves the last steering vector in force. The
/// screen's right is world +x and its up is world +z.
/// </summary>
/// <remarks>
/// On the desktop the arrow keys and W, A, S, D steer too, while no drag is in progress:
/// the keys held give a direction (diagonals included) at the joystick's full deflection,
/// and releasing them keeps the last vector, as lifting the finger does.
/// </remarks>
public sealed class SnakeMoveController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Length of the steering vector with the knob at the rim.</summary>
    public const float MaxDeflection = 0.6f;

    /// <summary>The knob.</summary>
    public Template? handleTemplate;

    /// <summary>The ring; its width sets the knob's travel.</summary>
    public Template? backgroundTemplate;

    /// <summary>The panel under which the ring is placed.</summary>
    public Entity? panelForJoystick;

    /// <summary>The knob shown now, or null.</summary>
    public Entity? handleInstance;

    /// <summary>The ring shown now, or null.</summary>
    public Entity? backgroundInstance;

    /// <summary>Steering vector in screen axes (x right, y up); at most 0.6 long.</summary>
    public Vector2 inputDirection;

    /// <summary>A press is in progress.</summary>
    public bool isDragging;

    /// <summary>Knob travel in the ring's own units: half the ring's width.</summary>
    public float maxRadius;

    private bool missingPartsReported;

    /// <summary>The snake heads along world +z until the player first steers.</summary>
    protected override void Start() => inputDirection = new Vector2(0f, 1f);

    protected override void Update()
    {
        if (isDragging) return;
        if (KeyboardDirection(Host.Input) is Vector2 keys) inputDirection = keys;
    }

    /// <summary>The steering vector the held keys give, or null when they give no direction (none held, or only opposite ones).</summary>
    public static Vector2? KeyboardDirection(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W)) y += 1f;
        if (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S)) y -= 1f;
        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D)) x += 1f;
        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A)) x -= 1f;
        if (x == 0f && y == 0f) return null;
        return Vector2.Normalize(new Vector2(x, y)) * MaxDeflection;
    }

    public Vector2 GetInputDirection() => inputDirection;

    public void OnPointerDown(PointerEventData eventData)
    {
        RemoveJoystick();
        if (backgroundTemplate == null || handleTemplate == null || panelForJoystick == null)
        {
            if (!missingPartsReported)
            {
                missingPartsReported = true;
                Log.Error("SnakeMoveController: the joystick needs its ring and knob templates and its panel set in the scene; presses are ignored.");
            }
            return;
        }

        backgroundInstance = Host.Instantiate(backgroundTemplate, panelForJoystick);
        var ring = RectTransform.Of(backgroundInstance);
        RectTransform.Of(panelForJoystick).ScreenPointToLocalPoint(eventData.Position, out var pressPoint);
        ring.LocalPosition = pressPoint;

        handleInstance = Host.Instantiate(handleTemplate, backgroundInstance);
        RectTransform.Of(handleInstance).LocalPosition = Vector2.Zero;

        isDragging = true;
        maxRadius = ring.Size.X * 0.5f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        isDragging = true;
        if (backgroundInstance == null || handleInstance == null) return;
        if (!RectTransform.Of(backgroundInstance).ScreenPointToLocalPoint(eventData.Position, out var p)) return;
        float distance = p.Length();
        if (distance > maxRadius) p *= maxRadius / distance;
        RectTransform.Of(handleInstance).LocalPosition = p;
        // A ring without width gives the knob no travel and so no direction.
        inputDirection = maxRadius > 0f ? p * (MaxDeflection / maxRadius) : Vector2.Zero;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isDragging) return;
        RemoveJoystick();
        isDragging = false;
    }

    private void RemoveJoystick()
    {
        if (handleInstance != null) Host.Destroy(handleInstance);
        if (backgroundInstance != null) Host.Destroy(backgroundInstance);
        handleInstance = null;
        backgroundInstance = null;
    }
}
