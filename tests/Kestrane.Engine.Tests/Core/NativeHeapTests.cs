using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.Core;

/// <summary>The C allocator gives a big freed block (a texture's pixels) back to the system at once, however many came before it.</summary>
public sealed class NativeHeapTests
{
    private const int Side = 2048;
    private const int BlockBytes = Side * Side * 4;

    [Fact]
    public void A_big_block_freed_after_others_of_its_size_leaves_the_resident_memory_at_once()
    {
        Assert.True(NativeHeap.GiveBigBlocksBackWhenFreed());

        // Left to itself, glibc serves the blocks after the first one freed from its heap and keeps them resident.
        double[] givenBack = new double[3];
        for (int i = 0; i < givenBack.Length; i++)
        {
            var texture = new Texture(Side, Side);
            texture.Fill(Color4.White);
            long before = ResidentBytes();
            texture.Dispose();
            givenBack[i] = (before - ResidentBytes()) / (double)BlockBytes;
        }

        Assert.All(givenBack, share => Assert.InRange(share, 0.75, 2.0));
    }

    private static long ResidentBytes() =>
        long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
}
