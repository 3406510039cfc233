/*
 * Reads the layout of Entity by reflection and checks it as byte ranges. The Fields table, built
 * once and sorted by offset, feeds both tests: one looks for overlaps and misaligned references,
 * the other requires certain fields to end within Entity.WriteBytes. That second test finds fields
 * by name, so renaming one in Entity means renaming it here.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Xunit;

namespace SnakeArena.Engine.Tests.Core;

/// <summary>
/// The entity's fields are placed by hand. A field given a place another already holds would
/// share its bytes without a word from the compiler, so the layout itself is checked here.
/// </summary>
public class EntityLayoutTests
{
    /// <summary>
    /// An offset of -1 marks a field without the attribute, which the first test then reports by
    /// name.
    /// </summary>
    private static readonly (FieldInfo Field, int Offset, int Size)[] Fields = typeof(Entity)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Select(f => (f, f.GetCustomAttribute<FieldOffsetAttribute>()?.Value ?? -1, SizeOf(f.FieldType)))
        .OrderBy(x => x.Item2)
        .ToArray();

    [Fact]
    public void No_two_fields_share_a_byte_and_references_sit_on_pointer_boundaries()
    {
        Assert.NotEmpty(Fields);
        Assert.All(Fields, f => Assert.True(f.Offset >= 0, $"{f.Field.Name} has no place"));
        for (int i = 1; i < Fields.Length; i++)
        {
            var (before, at) = (Fields[i - 1], Fields[i]);
            // Sorting makes neighbours enough to compare. Ranges may touch but not cross: after 4
            // bytes at 8, the next field may start at 12 but not at 11.
            Assert.True(before.Offset + before.Size <= at.Offset,
                $"{before.Field.Name} ({before.Offset}, {before.Size} bytes) runs into {at.Field.Name} ({at.Offset})");
        }
        foreach (var f in Fields.Where(f => !f.Field.FieldType.IsValueType))
            Assert.True(f.Offset % IntPtr.Size == 0, $"{f.Field.Name} at {f.Offset} is not on a pointer boundary");
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("placementStamp")]
    [InlineData("hierarchyStamp")]
    [InlineData("collidersHere")]
    [InlineData("collidersBelow")]
    [InlineData("soleColliderSlot")]
    [InlineData("physicsQueued")]
    [InlineData("localPosition")]
    [InlineData("localRotation")]
    [InlineData("localScale")]
    public void What_a_placement_write_touches_lies_in_the_first_lines_the_chain_step_asks_for(string name)
    {
        var (_, offset, size) = Fields.Single(f => f.Field.Name == name);
        Assert.True(offset + size <= Entity.WriteBytes, $"{name} ends at {offset + size}, past {Entity.WriteBytes}");
    }

    /// <summary>
    /// The type is known only at run time, so the generic SizeOf is called through reflection; a
    /// reference takes one pointer whatever it refers to.
    /// </summary>
    private static int SizeOf(Type type) =>
        type.IsValueType
            ? (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!
            : IntPtr.Size;
}
