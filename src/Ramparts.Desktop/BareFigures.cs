using System.Globalization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes.Demos;

namespace Ramparts.Desktop;

/// <summary>Which mesh the bare figures draw in.</summary>
public enum BareMesh
{
    /// <summary>As the game draws them: the full mesh, the coarse one while small.</summary>
    Sized,
    /// <summary>Every figure in its full mesh, however small.</summary>
    Full,
    /// <summary>Every figure in its coarse mesh.</summary>
    Coarse,
    /// <summary>The full mesh with no corner shared: the same triangles, three vertices each.</summary>
    Split,
    /// <summary>No figures: their shadows and bars alone, to take from the others.</summary>
    None,
}

/// <summary>
/// A measuring tool beside the game: the crowd scene's figures, shadows and bars laid out as the
/// crowd lays them out, drawn by the same backend with the game's shaders, and nothing else
/// running (<see cref="CrowdScene.Build"/> with <c>bare</c>). With a frame count its last line is
/// <c>bare-figures figures=N mesh=… fps=… ms=…</c>, beside what one figure draws.
/// </summary>
public static class BareFigures
{
    /// <summary>A build index no game scene uses.</summary>
    public const int SceneIndex = 9000;

    public static void Open(GameEngine engine, int figures, BareMesh mesh)
    {
        engine.Scenes.Register(SceneIndex, $"Bare figures {figures}", () => CrowdScene.Build(figures, bare: true));
        engine.Scenes.LoadScene(SceneIndex);
        if (mesh == BareMesh.Sized) return;
        var split = new Dictionary<Mesh, Mesh>();
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.SharedMaterial != Figures.Material || r.Mesh == null) continue;
                if (mesh == BareMesh.None) r.Enabled = false;
                if (mesh == BareMesh.Coarse && r.CoarseMesh != null) r.Mesh = r.CoarseMesh;
                if (mesh == BareMesh.Split)
                {
                    if (!split.TryGetValue(r.Mesh, out var s)) split[r.Mesh] = s = Split(r.Mesh);
                    r.Mesh = s;
                }
                r.CoarseMesh = null;
                r.CoarseBelowPixels = 0f;
            }
    }

    /// <summary>What one figure of the first kind draws in the given mesh: vertices and triangles.</summary>
    public static (int Vertices, int Triangles) Cost(BareMesh mesh)
    {
        if (mesh == BareMesh.None) return (0, 0);
        var m = mesh switch
        {
            BareMesh.Coarse => Figures.CoarseMesh(FigureKind.Grunt),
            BareMesh.Split => Split(Figures.Mesh(FigureKind.Grunt)),
            _ => Figures.Mesh(FigureKind.Grunt),
        };
        return (m.Vertices.Length, m.Indices.Length / 3);
    }

    /// <summary>The same triangles, each with three corners of its own.</summary>
    public static Mesh Split(Mesh mesh)
    {
        var indices = mesh.Indices;
        int n = indices.Length;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colors = mesh.Colors != null ? new Color[n] : null;
        var uvs = mesh.TexCoords != null ? new Vector2[n] : null;
        var order = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            int v = indices[i];
            vertices[i] = mesh.Vertices[v];
            normals[i] = mesh.Normals[v];
            if (colors != null) colors[i] = mesh.Colors![v];
            if (uvs != null) uvs[i] = mesh.TexCoords![v];
            order[i] = (ushort)i;
        }
        return new Mesh(mesh.Name + " split", vertices, normals, order) { Colors = colors, TexCoords = uvs };
    }

    /// <summary>The last line of a measured run, from the frame report's summary.</summary>
    public static string Line(int figures, BareMesh mesh, double fps, double p50)
    {
        var (vertices, triangles) = Cost(mesh);
        return string.Create(CultureInfo.InvariantCulture,
            $"bare-figures figures={figures} mesh={mesh.ToString().ToLowerInvariant()} figure_vertices={vertices} figure_triangles={triangles} fps={fps:0.0} ms={(fps > 0 ? 1000.0 / fps : 0):0.00} frame_ms_p50={p50:0.00}");
    }
}
