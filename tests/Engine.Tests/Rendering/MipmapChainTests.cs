namespace LittleFixes.Engine.Tests.Rendering;

public class MipmapChainTests
{
    public static TheoryData<int, int, int[]> Sizes => new()
    {
        // width, height: the size of each level down to 1x1
        { 4, 4, new[] { 4, 4, 2, 2, 1, 1 } },
        { 8, 2, new[] { 8, 2, 4, 1, 2, 1, 1, 1 } },
        { 1, 1, new[] { 1, 1 } },
        { 3, 5, new[] { 3, 5, 1, 2, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Levels_halve_each_side_down_to_one_pixel(int width, int height, int[] sizes)
    {
        int levels = sizes.Length / 2;
        Assert.Equal(levels, MipmapChain.FullLevels(width, height));
        int bytes = 0;
        for (int l = 0; l < levels; l++) bytes += sizes[2 * l] * sizes[2 * l + 1] * 2;
        Assert.Equal(bytes, MipmapChain.Bytes(width, height, levels, 2));
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_the_texels_above_it_channel_by_channel()
    {
        // 4x2, two channels: grey 255 everywhere, alpha a ramp; below it 2x1, then 1x1.
        byte[] level0 = { 255, 0, 255, 10, 255, 20, 255, 30, 255, 1, 255, 2, 255, 200, 255, 255 };
        var chain = new byte[MipmapChain.Bytes(4, 2, 3, 2)];
        level0.CopyTo(chain, 0);
        MipmapChain.Fill(chain, 4, 2, 3, 2);
        // (0 + 10 + 1 + 2) / 4 = 3.25 -> 3; (20 + 30 + 200 + 255) / 4 = 126.25 -> 126; (3 + 126) / 2 = 64.5 -> 65
        Assert.Equal(new byte[] { 255, 3, 255, 126, 255, 65 }, chain[16..]);
        Assert.Equal(level0, chain[..16]);
    }

    [Fact]
    public void An_odd_edge_takes_the_mean_of_the_texels_it_has()
    {
        // 3x1 -> 1x1 from the first two texels (the third has no partner below a halving), one channel.
        var chain = new byte[MipmapChain.Bytes(3, 1, 2, 1)];
        new byte[] { 100, 201, 7 }.CopyTo(chain, 0);
        MipmapChain.Fill(chain, 3, 1, 2, 1);
        Assert.Equal(151, chain[3]);
        Assert.Throws<ArgumentException>(() => MipmapChain.Fill(new byte[3], 3, 1, 2, 1));
    }
}
