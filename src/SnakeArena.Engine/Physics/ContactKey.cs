namespace SnakeArena.Engine;

/// <summary>
/// An unordered pair of collider contact ids. A collider takes a new id each time it is
/// enabled, so a pair broken by deactivation is a new pair when it comes back.
/// </summary>
internal readonly struct ContactKey : IEquatable<ContactKey>
{
    private readonly long low;
    private readonly long high;

    private ContactKey(long low, long high)
    {
        this.low = low;
        this.high = high;
    }

    public static ContactKey Of(long a, long b) => a < b ? new ContactKey(a, b) : new ContactKey(b, a);

    public bool Equals(ContactKey other) => low == other.low && high == other.high;
    public override bool Equals(object? obj) => obj is ContactKey k && Equals(k);
    public override int GetHashCode() => (int)(((ulong)low * 0x9E3779B97F4A7C15UL ^ (ulong)high) * 0xBF58476D1CE4E5B9UL >> 32);
}
