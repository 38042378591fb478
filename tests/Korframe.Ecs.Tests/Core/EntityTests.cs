/*
 * Pins the value semantics of Entity, a wrapper around a 32-bit unsigned id, using entities built
 * straight from raw ids. CompareTo and the operators < and > are tested apart because they can
 * disagree once two ids lie 2^31 or more apart. CompareTo returns a wrapped difference, while the
 * operators follow the true unsigned order.
 */
namespace Korframe.Ecs.Tests.Core;

public class EntityTests
{
    [Fact]
    public void Invalid_HasIdZero_AndIsNotValid()
    {
        Assert.Equal(0u, Entity.Invalid.Id);
        Assert.False(Entity.Invalid.IsValid);
        Assert.True(new Entity(1).IsValid);
        // A default Entity equals Invalid, so the slots of a new Entity array start out as
        // Invalid.
        Assert.Equal(default, Entity.Invalid);
    }

    [Theory]
    [InlineData(7u, 5u, 2)]
    [InlineData(5u, 7u, -2)]
    [InlineData(5u, 5u, 0)]
    [InlineData(0u, uint.MaxValue, 1)] // 0 − (2^32 − 1) wraps to 1 in 32 bits
    [InlineData(0x8000_0000u, 0u, int.MinValue)]
    public void CompareTo_IsTheDifferenceIn32Bits(uint left, uint right, int expected)
    {
        Assert.Equal(expected, new Entity(left).CompareTo(new Entity(right)));
    }

    [Theory]
    [InlineData(5u, 7u, true)]
    [InlineData(7u, 5u, false)]
    [InlineData(5u, 5u, false)]
    [InlineData(1u, 0x8000_0000u, true)] // unsigned: a signed comparison would say false
    [InlineData(uint.MaxValue, 0u, false)]
    public void LessThan_ComparesIdsUnsigned(uint left, uint right, bool expected)
    {
        Assert.Equal(expected, new Entity(left) < new Entity(right));
        Assert.Equal(expected, new Entity(right) > new Entity(left));
    }

    [Fact]
    public void Equality_ComparesIds_AndBoxedOnlyMatchesEntity()
    {
        var five = new Entity(5);
        Assert.True(five == new Entity(5));
        Assert.False(five != new Entity(5));
        Assert.True(five != new Entity(6));
        Assert.True(five.Equals(new Entity(5)));
        Assert.True(five.Equals((object)new Entity(5)));
        // The same number in a boxed int or uint does not match: the type has to be Entity too.
        Assert.False(five.Equals((object)5));
        Assert.False(five.Equals((object)5u));
        Assert.False(five.Equals(null));
    }

    [Theory]
    [InlineData(0u, 0)]
    [InlineData(5u, 5)]
    [InlineData(uint.MaxValue, -1)]
    [InlineData(0x8000_0000u, int.MinValue)]
    public void GetHashCode_IsTheIdReadAsSigned(uint id, int expected)
    {
        // The 32 bits are kept and only read as int, so uint.MaxValue gives -1 and does not
        // overflow.
        Assert.Equal(expected, new Entity(id).GetHashCode());
    }
}
