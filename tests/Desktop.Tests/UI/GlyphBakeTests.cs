using CamberCity.Desktop.UI;

namespace CamberCity.Desktop.Tests.UI;

public class GlyphBakeTests
{
    // Both copies at full coverage, laid one over the other on a white pixel: what is left of the white.
    private const float BothCopies = 1f - (1f - FontAtlas.SoftAlpha) * (1f - FontAtlas.HardAlpha);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Shadow_KeepsAllOfBothCopies_InsideItsBox(int step)
    {
        // A solid block with coverage up to its right and bottom edges, where the copies reach furthest out.
        const int w = 5, h = 6;
        var glyph = Solid(w, h);
        var (padX, padY) = GlyphBake.ShadowPad(step);
        int sw = w + padX, sh = h + padY;
        var baked = new float[sw * sh];
        GlyphBake.Shadow(glyph, w, h, step, baked, sw, sh);

        // The same bake in a box far larger than needed: nothing may lie outside the real box.
        int bw = sw + 6, bh = sh + 6;
        var wide = new float[bw * bh];
        GlyphBake.Shadow(glyph, w, h, step, wide, bw, bh);
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                float expected = x < sw && y < sh ? baked[y * sw + x] : 0f;
                Assert.True(MathF.Abs(wide[y * bw + x] - expected) < 1e-6f, $"step {step}: texel ({x}, {y}) is {wide[y * bw + x]}, expected {expected}");
            }

        // Inside the block, past both offsets, both copies cover fully.
        int cx = (3 * step + 1) / 2, cy = 2 * step;
        if (cx < w && cy < h) Assert.Equal(BothCopies, baked[cy * sw + cx], 5);
    }

    [Fact]
    public void Shadow_OfOneTexel_AtTheSmallestStep_SplitsBetweenTexelsLikeABilinearSample()
    {
        var glyph = Solid(1, 1);
        var (padX, padY) = GlyphBake.ShadowPad(1);
        int sw = 1 + padX, sh = 1 + padY;
        var baked = new float[sw * sh];
        GlyphBake.Shadow(glyph, 1, 1, 1, baked, sw, sh);

        // The hard copy half a texel right and one down, the soft one one and a half right and two down.
        var expected = new float[sw * sh];
        expected[1 * sw + 0] = expected[1 * sw + 1] = FontAtlas.HardAlpha * 0.5f;
        expected[2 * sw + 1] = expected[2 * sw + 2] = FontAtlas.SoftAlpha * 0.5f;
        for (int i = 0; i < baked.Length; i++) Assert.Equal(expected[i], baked[i], 5);
    }

    [Fact]
    public void Pack_PutsEveryBoxInside_WithRoomForItsMarginAndFilteringBetweenThem()
    {
        var rng = new Random(7);
        var boxes = new (int w, int h)[300];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i % 17 == 0 ? (0, 0) : (rng.Next(1, 40), rng.Next(1, 56));
        boxes[5] = (130, 150);

        var at = GlyphBake.Pack(boxes, out int width, out int height);

        Assert.True(width > 0 && (width & (width - 1)) == 0, $"width {width} is not a power of two");
        // A glyph is drawn with a texel of margin round it and sampled bilinearly, which reaches one texel further.
        const int apart = 3;
        for (int i = 0; i < boxes.Length; i++)
        {
            var (w, h) = boxes[i];
            if (w == 0) continue;
            var (x, y) = at[i];
            Assert.True(x >= 2 && y >= 2 && x + w + 2 <= width && y + h + 2 <= height, $"box {i} at ({x}, {y}) {w}x{h} is not inside {width}x{height}");
            for (int j = i + 1; j < boxes.Length; j++)
            {
                var (w2, h2) = boxes[j];
                if (w2 == 0) continue;
                var (x2, y2) = at[j];
                bool clear = x + w + apart <= x2 || x2 + w2 + apart <= x || y + h + apart <= y2 || y2 + h2 + apart <= y;
                Assert.True(clear, $"boxes {i} and {j} are closer than {apart} texels");
            }
        }
    }

    private static byte[] Solid(int w, int h)
    {
        var b = new byte[w * h];
        Array.Fill(b, (byte)255);
        return b;
    }
}
