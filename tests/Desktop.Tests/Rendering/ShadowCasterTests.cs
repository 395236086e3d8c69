using System.Numerics;
using CamberCity.Desktop.Rendering;

namespace CamberCity.Desktop.Tests.Rendering;

public class DepthWeldTests
{
    /// <summary>The corners of every triangle, in order, as the pieces give them back.</summary>
    private static List<Vector3> Corners(List<(Vector3[] Positions, ushort[] Indices)> pieces)
    {
        var corners = new List<Vector3>();
        foreach (var (positions, indices) in pieces)
            foreach (var i in indices) corners.Add(positions[i]);
        return corners;
    }

    [Fact]
    public void FlatShadedBox_KeepsEveryTriangle_WithOneCornerPerPlace()
    {
        // A cube as a flat-shaded mesh repeats each corner on three faces: 24 vertices for 8 places.
        var positions = new List<Vector3>();
        var indices = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = positions.Count;
            positions.Add(n - u - v);
            positions.Add(n + u - v);
            positions.Add(n + u + v);
            positions.Add(n - u + v);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var pieces = DepthWeld.Build(positions.ToArray(), indices.ToArray());

        var piece = Assert.Single(pieces);
        Assert.Equal(8, piece.Positions.Length);
        Assert.Equal(indices.Select(i => positions[i]), Corners(pieces));
    }

    [Theory]
    [InlineData(10_000, 65535)]
    [InlineData(30_000, 65535)]
    [InlineData(100, 7)]
    [InlineData(5, 3)]
    public void ManyCorners_SplitIntoPiecesThatFit_WholeTrianglesInOrder(int triangles, int maxVertices)
    {
        // Triangles that share nothing: three new corners each, so nothing welds and the pieces must split.
        var positions = new Vector3[triangles * 3];
        var indices = new int[triangles * 3];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = new Vector3(i, i % 7, -i);
            indices[i] = i;
        }
        var pieces = DepthWeld.Build(positions, indices, maxVertices);

        Assert.All(pieces, p =>
        {
            Assert.InRange(p.Positions.Length, 3, maxVertices);
            Assert.Equal(0, p.Indices.Length % 3);
        });
        Assert.Equal(positions, Corners(pieces));
    }
}

public class TexelRectTests
{
    public static TheoryData<TexelRect[], TexelRect[]> Cases => new()
    {
        // A car's parts, all overlapping: one square around them.
        { [new(10, 10, 20, 20), new(15, 12, 25, 18), new(12, 5, 14, 30)], [new(10, 5, 25, 30)] },
        // Two cars apart stay apart.
        { [new(0, 0, 10, 10), new(50, 50, 60, 60)], [new(0, 0, 10, 10), new(50, 50, 60, 60)] },
        // Sharing an edge counts as touching.
        { [new(0, 0, 10, 10), new(10, 0, 20, 10)], [new(0, 0, 20, 10)] },
        // A chain: the first two make a square that then reaches the third, which touched neither at first.
        { [new(0, 0, 10, 10), new(30, 0, 40, 10), new(8, 0, 22, 4), new(21, 8, 32, 9)], [new(0, 0, 40, 10)] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MergeTouching_CoversEveryRectangle_AndLeavesNoTwoTouching(TexelRect[] input, TexelRect[] expected)
    {
        var rects = input.ToList();
        TexelRect.MergeTouching(rects);

        Assert.Equal(expected.OrderBy(r => r.X0).ThenBy(r => r.Y0), rects.OrderBy(r => r.X0).ThenBy(r => r.Y0));
        // What the shadow map puts back must hold every place a caster drew, or its shadow stays behind.
        Assert.All(input, r => Assert.Contains(rects, m => m.X0 <= r.X0 && m.Y0 <= r.Y0 && m.X1 >= r.X1 && m.Y1 >= r.Y1));
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++) Assert.False(rects[i].Touches(rects[j]));
    }

    [Theory]
    [InlineData(16, 0, 0, 16, 16)]   // the whole map (the copy after the still map changed)
    [InlineData(16, 3, 5, 9, 6)]     // a strip one texel high
    [InlineData(16, 15, 15, 16, 16)] // the last texel
    [InlineData(1024, 200, 731, 318, 802)]
    public void QuadOnMap_CoversExactlyTheRectanglesTexels(int size, int x0, int y0, int x1, int y1)
    {
        var m = new TexelRect(x0, y0, x1, y1).QuadOnMap(size);
        // The unit quad's corners (the XZ plane, centred on the origin) land on the rectangle's edges in the window.
        Vector2 Window(float x, float z)
        {
            var c = Vector4.Transform(new Vector4(x, 0f, z, 1f), m);
            Assert.Equal(0f, c.Z);
            return new Vector2((c.X / c.W + 1f) * 0.5f * size, (c.Y / c.W + 1f) * 0.5f * size);
        }
        var low = Window(-0.5f, -0.5f);
        var high = Window(0.5f, 0.5f);
        Assert.Equal(x0, low.X, 3);
        Assert.Equal(y0, low.Y, 3);
        Assert.Equal(x1, high.X, 3);
        Assert.Equal(y1, high.Y, 3);
        // So the pixels it draws (whose centres fall inside) are the rectangle's texels, and none besides.
        int step = Math.Max(1, size / 64);
        for (int y = 0; y < size; y += step)
            for (int x = 0; x < size; x += step)
            {
                bool drawn = x + 0.5f > low.X && x + 0.5f < high.X && y + 0.5f > low.Y && y + 0.5f < high.Y;
                Assert.Equal(x >= x0 && x < x1 && y >= y0 && y < y1, drawn);
            }
    }
}
