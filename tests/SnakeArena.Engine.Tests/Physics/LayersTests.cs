/*
 * Pins down the fixed table of layer names and indexes, the masks built from it, and the rules for
 * adding a layer. The lookups and registration are static calls, so a name registered here stays
 * in shared state. The tests therefore register under names of their own and use index 20, which
 * no built-in name tested here holds.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

public sealed class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Prop", 8)]
    [InlineData("Snake", 9)]
    [InlineData("prop", -1)] // names are case-sensitive
    [InlineData("Nowhere", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Built_in_names_have_fixed_indexes(string? name, int index)
    {
        Assert.Equal(index, Layers.NameToLayer(name));
        // A name that was not found has no way back: "prop" gives -1, and the name of -1 is empty,
        // not "prop".
        if (index >= 0) Assert.Equal(name, Layers.LayerToName(index));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(32)]
    public void An_unnamed_or_impossible_index_has_an_empty_name(int index) => Assert.Equal("", Layers.LayerToName(index));

    [Fact]
    public void A_mask_sets_the_bit_of_every_named_layer_and_warns_of_unknown_names()
    {
        using var log = Log.Capture();
        Log.ToConsole = false;

        Assert.Equal(1 << 8, Layers.GetMask("Prop"));
        // Bits 8, 9 and 0 give 256 + 512 + 1 = 769, whatever order the names come in.
        Assert.Equal((1 << 8) | (1 << 9) | 1, Layers.GetMask("Prop", "Snake", "Default"));
        Assert.Equal(1 << 8, Layers.GetMask("Prop", "No Such Layer"));
        Assert.Equal(0, Layers.GetMask());

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'No Such Layer'"));
    }

    [Fact]
    public void Content_may_name_a_free_layer_once()
    {
        Layers.Register("Layers test: arena floor", 20);
        Layers.Register("Layers test: arena floor", 20); // the same again is harmless

        Assert.Equal(20, Layers.NameToLayer("Layers test: arena floor"));
        Assert.Equal("Layers test: arena floor", Layers.LayerToName(20));
        Assert.Equal(1 << 20, Layers.GetMask("Layers test: arena floor"));
    }

    [Theory]
    [InlineData("Layers test: on a built-in", 8, "built-in layer 'Prop'")]
    [InlineData("Prop", 21, "already layer 8")]
    [InlineData("Layers test: out of range", 32, "between 0 and 31")]
    [InlineData("Layers test: negative", -1, "between 0 and 31")]
    [InlineData("  ", 22, "non-empty name")]
    public void Registering_a_taken_or_impossible_layer_is_refused_with_a_reason(string name, int index, string reason)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the message has to show
        // which rule refused the call.
        var error = Assert.ThrowsAny<ArgumentException>(() => Layers.Register(name, index));
        Assert.Contains(reason, error.Message);
    }
}
