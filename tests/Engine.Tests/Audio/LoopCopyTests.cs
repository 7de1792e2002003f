/*
 * Checks that RaylibStreamVoice.LoopCopy fills a chunk from a looped sample array, even one longer
 * than the loop, and returns the cursor for the next chunk.
 */
using Liyuan.Engine.Audio;
using Xunit;

namespace Liyuan.Engine.Tests.Audio;

public sealed class LoopCopyTests
{
    [Theory]
    [InlineData(0, 3, new float[] { 0, 1, 2 }, 3)]
    [InlineData(3, 4, new float[] { 3, 4, 0, 1 }, 2)]
    [InlineData(4, 11, new float[] { 4, 0, 1, 2, 3, 4, 0, 1, 2, 3, 4 }, 0)]
    public void StreamChunksWrapFromTheLastSampleToTheFirst(int cursor, int length, float[] expected, int nextCursor)
    {
        float[] loop = [0, 1, 2, 3, 4];
        var chunk = new float[length];

        // From cursor 3, four samples read 3, 4, 0, 1, so the next cursor is (3 + 4) % 5 = 2.
        var next = RaylibStreamVoice.LoopCopy(loop, cursor, chunk);

        Assert.Equal(expected, chunk);
        Assert.Equal(nextCursor, next);
    }
}
