/*
 * Checks the geometry of the table, box, tile, plaque and die meshes without drawing them. The
 * theories take a mesh kind and size from the shared data properties, and Build turns these into a
 * MeshData. Winding is checked on the mirrored copy, while size, covered area and surface kinds
 * are checked on the mesh as built. ProjectedArea supplies the measure that reveals gaps and
 * overlaps in the outline seen from above or below.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering.Meshes;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Tests;

public class MeshTests
{
    static readonly Vector3 TableSize = new(0.8f, 0.02f, 0.8f);
    static readonly Vector3 BoxSize = new(0.03f, 0.04f, 0.02f);
    static readonly Vector3 TileSize = new(0.036f, 0.024f, 0.048f);

    public static TheoryData<MeshKind, Vector3> Meshes => new()
    {
        { MeshKind.Table, TableSize },
        { MeshKind.Box, BoxSize },
        { MeshKind.Tile, TileSize },
        { MeshKind.Plaque, new Vector3(0.1f, 0.005f, 0.1f) },
    };

    /// <summary>The meshes above, and the die, whose rounded corners leave its top short of the full square.</summary>
    public static TheoryData<MeshKind, Vector3> AllMeshes
    {
        // The die is added here and not in Meshes because its rounded corners would fail the test
        // of the covered area. DieSize is declared further down, but it is read only when the
        // property runs, after the static fields have been set.
        get
        {
            var all = new TheoryData<MeshKind, Vector3>();
            foreach (var row in Meshes) all.Add((MeshKind)row[0], (Vector3)row[1]);
            all.Add(MeshKind.Die, DieSize);
            return all;
        }
    }

    static readonly Vector3 DieSize = new(0.02f);

    /// <summary>
    /// Kinds without an arm of their own get the box mesh, so a new MeshKind needs an arm here or
    /// its rows would test a box.
    /// </summary>
    static MeshData Build(MeshKind kind, Vector3 size) => kind switch
    {
        MeshKind.Table => TableMesh.Build(size),
        MeshKind.Tile => TileMesh.Build(size, TileLook.Default),
        MeshKind.Die => DieMesh.Build(size),
        MeshKind.Plaque => PlaqueMesh.Build(size),
        _ => BoxMesh.Build(size),
    };

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_triangle_still_faces_out_after_the_mirror(MeshKind kind, Vector3 size)
    {
        var mirrored = new MirroredMesh(Build(kind, size));
        Assert.True(mirrored.TriangleCount > 0, kind.ToString());
        for (var t = 0; t < mirrored.TriangleCount; t++)
        {
            var a = mirrored.Vertex(mirrored.Indices[t * 3]);
            var b = mirrored.Vertex(mirrored.Indices[t * 3 + 1]);
            var c = mirrored.Vertex(mirrored.Indices[t * 3 + 2]);
            // The renderer's front faces turn anticlockwise, so their cross product points along the normal.
            var front = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(front, mirrored.Normal(mirrored.Indices[t * 3])) > 0, $"{kind} triangle {t} faces in");
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_mesh_stays_within_its_size_and_its_top_covers_it_once(MeshKind kind, Vector3 size)
    {
        // The tolerance of 1e-6 absorbs float rounding. The table is exempt only from the lower
        // limit; its width, depth and top are held to the size like the others.
        var mesh = Build(kind, size);
        // Only the table's cabinet may reach down below its size, out of the way of anything on the table.
        foreach (var p in mesh.Positions)
            Assert.True(MathF.Abs(p.X) <= size.X / 2 + 1e-6f && p.Y <= size.Y / 2 + 1e-6f && MathF.Abs(p.Z) <= size.Z / 2 + 1e-6f
                        && (kind == MeshKind.Table || p.Y >= -size.Y / 2 - 1e-6f), $"{kind} vertex {p} sticks out");
        // Seen from above, the faces turned up cover the square exactly: no gap, no overlap at the corners.
        Assert.Equal(size.X * size.Z, ProjectedArea(mesh, up: true), 1e-6f);
        // The faces turned down must cover the same rectangle. For the tile both areas are 0.036 ×
        // 0.048 = 0.001728.
        Assert.Equal(size.X * size.Z, ProjectedArea(mesh, up: false), 1e-6f);
    }

    [Fact]
    public void A_die_shows_one_on_top_and_opposite_sides_add_up_to_seven_within_its_size()
    {
        var mesh = DieMesh.Build(DieSize);
        // Picks the vertex whose normal points most nearly along the direction and, among equals,
        // the one closest to the centre. The factor 10 lets alignment outweigh distance, which is
        // below 0.0173 here. The die texture holds six numbers side by side, so X = 0.25 gives
        // (int)1.5 + 1 = 2.
        int NumberFacing(Vector3 direction)
        {
            var i = Enumerable.Range(0, mesh.VertexCount).MaxBy(v => Vector3.Dot(mesh.Normals[v], direction) * 10 - mesh.Positions[v].Length());
            return (int)(mesh.TexCoords[i].X * 6) + 1;
        }
        Assert.Equal(1, NumberFacing(Vector3.UnitY));
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Assert.Equal(7, NumberFacing(axis) + NumberFacing(-axis));
        // Sums of seven alone would allow a repeated pair, such as 1 and 6 on two axes, so the six
        // numbers must also differ.
        Assert.Equal(6, new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ }.Select(NumberFacing).Distinct().Count());
        // The limit 0.01 is half the edge of 0.02. In the corner check, 0.0173 is the distance
        // from the centre to a sharp corner, 0.01 × √3, and every vertex must stay at least 3 %
        // short of it.
        Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.01f + 1e-6f && MathF.Abs(p.Y) <= 0.01f + 1e-6f && MathF.Abs(p.Z) <= 0.01f + 1e-6f));
        // The corners are rounded off: no vertex reaches a corner of the cube.
        Assert.All(mesh.Positions, p => Assert.True(p.Length() < 0.0173f * 0.97f, $"{p} is a sharp corner"));
    }

    [Fact]
    public void Only_the_top_of_a_tile_takes_the_face_rectangle()
    {
        var mesh = TileMesh.Build(TileSize, TileLook.Default);
        // The face is a single quad of four corners with normals straight up. A further face
        // vertex on a rounded edge would carry part of the tile's picture down its side.
        var face = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Surfaces[i] == Surface.Face).ToList();
        Assert.Equal(4, face.Count);
        Assert.All(face, i => Assert.Equal(Vector3.UnitY, mesh.Normals[i]));
        Assert.All(Enumerable.Range(0, mesh.VertexCount).Except(face), i => Assert.Equal(Surface.Plain, mesh.Surfaces[i]));
    }

    [Fact]
    public void The_table_surface_lies_at_the_top_of_its_size()
    {
        var mesh = TableMesh.Build(TableSize);
        // A normal with Y above 0.999 leans less than about 2.6 degrees, which leaves out sloping
        // edges.
        var top = mesh.Positions.Where((_, i) => mesh.Normals[i].Y > 0.999f).ToList();
        Assert.NotEmpty(top);
        Assert.All(top, p => Assert.Equal(TableSize.Y / 2, p.Y, 1e-6f));
    }

    /// <summary>
    /// Adds up the area of the triangles facing up or down, as projected on the XZ plane.
    /// Overlapping triangles count twice and gaps count nothing, so either one moves the total away
    /// from the outline's area.
    /// </summary>
    static float ProjectedArea(MeshData mesh, bool up)
    {
        var area = 0f;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // Half the Y part of the cross product is the projected area, with its sign given by
            // the winding. Corners (0,0,0), (0,0,1), (1,0,0) give +0.5, and swapping the last two
            // gives -0.5. An upright triangle gives zero and counts for neither side.
            var y = Vector3.Cross(b - a, c - a).Y / 2;
            if (up ? y > 0 : y < 0) area += MathF.Abs(y);
        }
        return area;
    }
}
