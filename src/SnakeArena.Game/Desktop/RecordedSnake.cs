using System.Numerics;

namespace SnakeArena.Game.Desktop;

/// <summary>One snake in one recorded frame.</summary>
public struct RecordedSnake
{
    /// <summary>The snake's root entity's id: the same snake across frames.</summary>
    public long Id;
    public int Look;
    public bool IsPlayer;
    public float Scale;
    public Vector3 HeadPosition;
    public Quaternion HeadRotation;

    /// <summary>Where this snake's segment positions start in the frame's segment run, and how many (the last is the tail).</summary>
    public int FirstSegment;
    public int SegmentCount;
}
