/*
 * Builds batches from one tile mesh and compares their vertex, normal, texture, colour and index
 * arrays with values worked out apart from the batch. The first test takes its expected values
 * from a transform hierarchy of engine objects, mirrored through WorldMirror. The second compares
 * a batch culled for an eye with a whole batch of the same placement. The third fills a batch to
 * its limit and uses it again after Clear. The tile and its mirrored form are shared by the tests
 * and only read.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering;
using MahjongTable.Desktop.Rendering.Batching;
using MahjongTable.Desktop.Rendering.Meshes;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Tests;

/// <summary>A batched tile must look exactly like the same tile drawn on its own with its model matrix, tint and face rectangle.</summary>
public class MeshBatchTests
{
    static readonly Vector3 TileSize = new(0.036f, 0.024f, 0.048f);
    static readonly Vector4 FaceRect = new(0.25f, 0.5f, 0.125f, 0.1f);
    static readonly Vector4 Tint = new(1, 0.5f, 0.25f, 1);

    /// <summary>
    /// The plain mesh is the reference for Mirrored, which is built from it. Vertex i of the one is
    /// compared with vertex i of the other, so mirroring has to keep the order and number of
    /// vertices.
    /// </summary>
    static readonly MeshData Tile = TileMesh.Build(TileSize, TileLook.Default);
    static readonly MirroredMesh Mirrored = new(Tile);

    [Fact]
    public void A_batched_tile_lies_faces_out_and_is_coloured_where_the_object_is()
    {
        var device = new Device(new DeviceOptions());
        using var scope = device.Enter();
        var parent = new GameObject("rack");
        parent.Transform.Position = new Vector3(0.1f, 0.02f, -0.3f);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var tile = new GameObject("tile");
        tile.Transform.SetParent(parent.Transform);
        tile.Transform.LocalPosition = new Vector3(0.05f, 0, 0.1f);
        tile.Transform.LocalEulerAngles = new Vector3(-70, 0, 180);
        tile.Transform.LocalScale = 1.1f;

        // An untinted copy goes in first, so that the tile under test starts at a vertex other
        // than 0. Indices that were not shifted by the vertices already there would then point
        // into the wrong tile.
        var batch = new MeshBatch();
        batch.Add(Mirrored, Matrix4x4.Identity, FaceRect, Vector4.One);
        var first = batch.VertexCount;
        batch.Add(Mirrored, WorldMirror.Placement(tile.Transform.LocalToWorld), FaceRect, Tint);

        Assert.Equal(2 * Tile.VertexCount, batch.VertexCount);
        for (var i = 0; i < Tile.VertexCount; i++)
        {
            var v = first + i;
            // Where the engine puts the tile's own corner, and which way its face turns.
            AssertClose(WorldMirror.Point(tile.Transform.TransformPoint(Tile.Positions[i])), Read3(batch.Vertices, v));
            // Subtracting the transformed origin cancels the translation, and normalizing removes
            // the 1.1 scale, which leaves only the rotation of the normal.
            var worldNormal = Vector3.Normalize(tile.Transform.TransformPoint(Tile.Normals[i]) - tile.Transform.TransformPoint(Vector3.Zero));
            AssertClose(WorldMirror.Direction(worldNormal), Read3(batch.Normals, v));

            var uv = new Vector2(batch.TexCoords[v * 2], batch.TexCoords[v * 2 + 1]);
            // Only face vertices are moved into the face rectangle: (0.5, 0.5) becomes (0.25 + 0.5
            // * 0.125, 0.5 + 0.5 * 0.1) = (0.3125, 0.55). Other surfaces keep their own
            // coordinates.
            var expectedUv = Tile.Surfaces[i] == Surface.Face
                ? new Vector2(FaceRect.X, FaceRect.Y) + Tile.TexCoords[i] * new Vector2(FaceRect.Z, FaceRect.W)
                : Tile.TexCoords[i];
            Assert.Equal(expectedUv.X, uv.X, 1e-6f);
            Assert.Equal(expectedUv.Y, uv.Y, 1e-6f);
            Assert.Equal(0, batch.TexCoords2[v * 2]);
            Assert.Equal(Tile.Surfaces[i] == Surface.Plain ? 1 : 0, batch.TexCoords2[v * 2 + 1]);

            // Vertex colour and tint multiply per channel. One byte step either way is allowed for
            // rounding.
            var colour = Tile.Colours[i] * Tint;
            for (var c = 0; c < 4; c++)
                Assert.InRange(batch.Colours[v * 4 + c], ColourBytes.From(colour[c]) - 1, ColourBytes.From(colour[c]) + 1);
        }

        // The second tile's triangles use its own corners, and still turn their fronts outwards.
        for (var t = Mirrored.TriangleCount; t < batch.TriangleCount; t++)
        {
            var corners = Enumerable.Range(0, 3).Select(k => (int)batch.Indices[t * 3 + k]).ToArray();
            Assert.All(corners, index => Assert.InRange(index, first, batch.VertexCount - 1));
            var a = Read3(batch.Vertices, corners[0]);
            // The cross product of two edges gives the side the winding order makes the front; a
            // positive dot product with the stored normal means that side is the outer one.
            var front = Vector3.Cross(Read3(batch.Vertices, corners[1]) - a, Read3(batch.Vertices, corners[2]) - a);
            Assert.True(Vector3.Dot(front, Read3(batch.Normals, corners[0])) > 0, $"triangle {t} faces in");
        }
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0.3f, 0.25f, -0.9f)]
    [InlineData(0, -1, 0)]
    [InlineData(-2, 0.02f, 0.1f)]
    public void Seen_from_an_eye_a_batched_tile_keeps_the_triangles_that_face_it_and_only_their_corners(float x, float y, float z)
    {
        var placement = Matrix4x4.CreateScale(1.1f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -1.2f, 0.3f) * Matrix4x4.CreateTranslation(0.05f, 0.02f, -0.2f);
        var eye = new Vector3(x, y, z);
        var whole = new MeshBatch();
        whole.Add(Mirrored, placement, FaceRect, Vector4.One);
        var seen = new MeshBatch();
        seen.Add(Mirrored, placement, FaceRect, Vector4.One, eye);

        // A face turns to the eye when its outward normal does, at any of its corners.
        static int Facing(MeshBatch batch, Vector3 eye) => Enumerable.Range(0, batch.TriangleCount).Count(t =>
        {
            var corner = batch.Indices[t * 3];
            return Vector3.Dot(Read3(batch.Normals, corner), eye - Read3(batch.Vertices, corner)) > 0;
        });
        var facing = Facing(whole, eye);
        // Some triangles must face the eye and some must not, or the comparison below would pass
        // without any culling.
        Assert.InRange(facing, 1, whole.TriangleCount - 1);
        Assert.Equal(facing, seen.TriangleCount);
        Assert.Equal(facing, Facing(seen, eye));
        // As many distinct indices as vertices means that no corner of a dropped triangle was left
        // in the batch.
        Assert.Equal(seen.VertexCount, seen.Indices.ToArray().Distinct().Count());
    }

    [Fact]
    public void A_batch_stops_before_its_indices_run_out_and_starts_empty_after_clearing()
    {
        var batch = new MeshBatch();
        var copies = 0;
        while (batch.HasRoomFor(Mirrored))
        {
            batch.Add(Mirrored, Matrix4x4.CreateTranslation(copies * 0.04f, 0, 0), FaceRect, Vector4.One);
            copies++;
        }
        // Only whole meshes are added, so the integer division rounds down and the remainder stays
        // unused.
        Assert.Equal(MeshBatch.MAX_VERTICES / Mirrored.VertexCount, copies);
        // The highest index is the last vertex added; an index that had wrapped round would leave
        // a smaller maximum.
        Assert.Equal(copies * Mirrored.VertexCount - 1, batch.Indices.ToArray().Max(i => (int)i));
        Assert.Throws<InvalidOperationException>(() => batch.Add(Mirrored, Matrix4x4.Identity, FaceRect, Vector4.One));

        batch.Clear();
        Assert.Equal(0, batch.VertexCount);
        batch.Add(Mirrored, Matrix4x4.Identity, FaceRect, Vector4.One);
        // The maximum equals that of a lone mesh only if Clear also set the starting vertex back
        // to 0.
        Assert.Equal(Mirrored.Indices.Max(), batch.Indices.ToArray().Max());
    }

    /// <summary>
    /// The arrays are flat, three floats to a vertex: vertex 2 is read from positions 6, 7 and 8.
    /// </summary>
    static Vector3 Read3(ReadOnlySpan<float> values, int index) => new(values[index * 3], values[index * 3 + 1], values[index * 3 + 2]);

    static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
