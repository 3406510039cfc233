using System.Numerics;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// The last few seconds of the snakes' placements, in a ring of frames made once: a frame
/// holds every snake's head placement, scale and look and the positions of its segments.
/// Writing a frame overwrites the oldest and allocates nothing.
/// </summary>
/// <remarks>
/// A frame keeps at most <see cref="MaxSnakes"/> snakes (the player first) and
/// <see cref="MaxSegments"/> segments in all; what lies beyond is left out of that frame
/// (the far ends of tails in an arena fuller than the game's own).
/// </remarks>
public sealed class MatchRecording
{
    public const int MaxSnakes = 32;
    public const int MaxSegments = 1024;

    private readonly RecordedSnake[] snakes;
    private readonly Vector3[] segments;
    private readonly int[] snakeCounts;
    private readonly int[] segmentCounts;
    private readonly long[] ticks;
    private int next;
    private int writing = -1;

    public MatchRecording(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A recording holds at least one frame.");
        Capacity = capacity;
        snakes = new RecordedSnake[capacity * MaxSnakes];
        segments = new Vector3[capacity * MaxSegments];
        snakeCounts = new int[capacity];
        segmentCounts = new int[capacity];
        ticks = new long[capacity];
    }

    public int Capacity { get; }

    /// <summary>Frames held, up to <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        next = 0;
        writing = -1;
    }

    /// <summary>Starts a frame over the oldest one; it counts once <see cref="EndFrame"/> is called.</summary>
    public void BeginFrame(long tick)
    {
        writing = next;
        snakeCounts[writing] = 0;
        segmentCounts[writing] = 0;
        ticks[writing] = tick;
    }

    /// <summary>Adds a snake to the frame being written; false when the frame is full.</summary>
    public bool AddSnake(long id, int look, bool isPlayer, float scale, Vector3 headPosition, Quaternion headRotation)
    {
        if (writing < 0) throw new InvalidOperationException("BeginFrame comes before AddSnake.");
        int n = snakeCounts[writing];
        if (n == MaxSnakes) return false;
        snakes[writing * MaxSnakes + n] = new RecordedSnake
        {
            Id = id, Look = look, IsPlayer = isPlayer, Scale = scale,
            HeadPosition = headPosition, HeadRotation = headRotation,
            FirstSegment = segmentCounts[writing], SegmentCount = 0,
        };
        snakeCounts[writing] = n + 1;
        return true;
    }

    /// <summary>Adds a segment of the snake added last; false when the frame has no room left.</summary>
    public bool AddSegment(Vector3 position)
    {
        int s = segmentCounts[writing];
        if (s == MaxSegments || snakeCounts[writing] == 0) return false;
        segments[writing * MaxSegments + s] = position;
        segmentCounts[writing] = s + 1;
        snakes[writing * MaxSnakes + snakeCounts[writing] - 1].SegmentCount++;
        return true;
    }

    public void EndFrame()
    {
        if (writing < 0) return;
        next = (writing + 1) % Capacity;
        writing = -1;
        if (Count < Capacity) Count++;
    }

    private int Slot(int frame)
    {
        if ((uint)frame >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"The recording holds {Count} frames.");
        return (next - Count + frame + Capacity) % Capacity;
    }

    /// <summary>The tick at which frame <paramref name="frame"/> (0 the oldest) was recorded.</summary>
    public long TickOf(int frame) => ticks[Slot(frame)];

    public int SnakeCount(int frame) => snakeCounts[Slot(frame)];

    public RecordedSnake Snake(int frame, int index)
    {
        int slot = Slot(frame);
        if ((uint)index >= (uint)snakeCounts[slot]) throw new ArgumentOutOfRangeException(nameof(index));
        return snakes[slot * MaxSnakes + index];
    }

    /// <summary>The position of a segment of a snake of the frame: <paramref name="segment"/> counts from the head.</summary>
    public Vector3 Segment(int frame, in RecordedSnake snake, int segment)
    {
        if ((uint)segment >= (uint)snake.SegmentCount) throw new ArgumentOutOfRangeException(nameof(segment));
        return segments[Slot(frame) * MaxSegments + snake.FirstSegment + segment];
    }

    /// <summary>The index in frame <paramref name="frame"/> of the snake with the id, or −1.</summary>
    public int IndexOf(int frame, long id)
    {
        int slot = Slot(frame);
        for (int i = 0; i < snakeCounts[slot]; i++)
            if (snakes[slot * MaxSnakes + i].Id == id) return i;
        return -1;
    }
}
