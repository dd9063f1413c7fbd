using LittleFixes.Engine.Raylib;

namespace LittleFixes.Game.Tests.EngineRaylib;

/// <summary>A texture side a power of two long is made longer, its extra pixels copies of its edge.</summary>
public sealed class TexturePaddingTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(32, 33)]
    [InlineData(43, 43)]
    [InlineData(1024, 1025)]
    public void A_side_a_power_of_two_long_is_lengthened_to_one_that_is_not(int side, int made)
    {
        Assert.Equal(made, TexturePadding.Side(side));
    }

    [Fact]
    public void The_padding_copies_the_last_column_and_row()
    {
        // 2x2 picture: pixel values 1..4 in the red byte, rows from the top.
        byte[] picture = [1, 0, 0, 255, 2, 0, 0, 255, 3, 0, 0, 255, 4, 0, 0, 255];
        var padded = TexturePadding.Pad(picture, 2, 2, 3, 3);
        var red = Enumerable.Range(0, 9).Select(i => padded[i * 4]).ToArray();
        Assert.Equal(new byte[] { 1, 2, 2, 3, 4, 4, 3, 4, 4 }, red);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(255, padded[i * 4 + 3]));
        System.Buffers.ArrayPool<byte>.Shared.Return(padded);
    }
}
