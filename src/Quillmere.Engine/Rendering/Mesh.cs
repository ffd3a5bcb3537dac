using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Simple 3D geometry: vertices, filled triangles (index triples) and lines (index pairs, optionally coloured each).</summary>
public sealed class Mesh
{
    /// <summary>Makes a mesh; the bounding sphere is computed from the vertices.</summary>
    public Mesh(Vector3[] vertices, int[] triangles, int[] lines, Color[]? lineColors = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        if (lines.Length % 2 != 0) throw new ArgumentException("Line indices come in pairs.", nameof(lines));
        foreach (var i in triangles.Concat(lines))
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        if (lineColors is not null && lineColors.Length != lines.Length / 2) throw new ArgumentException("One colour per line.", nameof(lineColors));
        Vertices = vertices;
        Triangles = triangles;
        Lines = lines;
        LineColors = lineColors;
        var centre = Vector3.Zero;
        foreach (var v in vertices) centre += v;
        Center = vertices.Length > 0 ? centre / vertices.Length : Vector3.Zero;
        foreach (var v in vertices) Radius = MathF.Max(Radius, Vector3.Distance(v, Center));
    }

    /// <summary>The vertices.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Triangle indices, three per triangle.</summary>
    public int[] Triangles { get; }

    /// <summary>Line indices, two per line.</summary>
    public int[] Lines { get; }

    /// <summary>Per-line colours, or null to use the material's colour.</summary>
    public Color[]? LineColors { get; }

    /// <summary>Centre of the bounding sphere.</summary>
    public Vector3 Center { get; }

    /// <summary>Radius of the bounding sphere.</summary>
    public float Radius { get; }

    /// <summary>A unit cube centred on the origin, filled.</summary>
    public static Mesh Cube()
    {
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        int[] tris =
        [
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        ];
        return new Mesh(v, tris, []);
    }

    /// <summary>A wire cube (its twelve edges) centred on the origin.</summary>
    public static Mesh WireCube()
    {
        var cube = Cube();
        int[] edges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];
        return new Mesh(cube.Vertices, [], edges);
    }

    /// <summary>A sphere of radius 0.5 centred on the origin, filled; <paramref name="wire"/> draws its rings instead.</summary>
    public static Mesh Sphere(int rings = 8, int segments = 12, bool wire = false)
    {
        var verts = new List<Vector3>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s < segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                verts.Add(0.5f * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        var tris = new List<int>();
        var lines = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * segments + s;
                var b = r * segments + (s + 1) % segments;
                var c = a + segments;
                var d = b + segments;
                tris.AddRange([a, b, c, b, d, c]);
                lines.AddRange([a, b, a, c]);
            }
        }
        return wire ? new Mesh([.. verts], [], [.. lines]) : new Mesh([.. verts], [.. tris], []);
    }

    /// <summary>Three lines from the origin along +x (red), +y (green) and +z (blue), each <paramref name="length"/> long.</summary>
    public static Mesh Axes(float length = 1f) => new(
        [Vector3.Zero, new Vector3(length, 0, 0), new Vector3(0, length, 0), new Vector3(0, 0, length)],
        [],
        [0, 1, 0, 2, 0, 3],
        [Color.Red, Color.Green, Color.Blue]);
}
