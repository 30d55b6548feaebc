/*
 * Copies the mesh's vertices into the frame's shared list on each draw, already transformed,
 * tinted and texture-mapped, so changes to mesh, transform or material show without any cached
 * state to refresh.
 */
using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>Draws a run-time mesh through its object's transform, tinted by <see cref="color"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public Color color = Color.White;

    /// <summary>
    /// Mesh version last warned about; versions count up from 0, so -1 matches none at first.
    /// </summary>
    int warnedVersion = -1;

    protected internal override void Draw(RenderContext context)
    {
        var me = mesh;
        if (me == null || me.IsDestroyed || me.IndexCount == 0) return;
        if (!me.IsValid)
        {
            // Warns once per mesh version, since this check runs again on every draw.
            if (warnedVersion != me.Version)
            {
                warnedVersion = me.Version;
                Log.Warning($"Mesh '{me.Name}' on '{SceneObject.Name}' has triangles past its {me.VertexCount} vertices; not drawn.");
            }
            return;
        }
        var m = Transform.LocalToWorld;
        var src = me.Vertices;
        var uvs = me.Uvs;
        var cols = me.Colors;
        var verts = context.List.AllocVertices(src.Length, out int baseVertex);
        var tint = color;
        var scale = material?.TextureScale ?? Vector2.One;
        var offset = material?.TextureOffset ?? Vector2.Zero;
        for (int i = 0; i < src.Length; i++)
        {
            // Colours may be fewer than vertices: with 4 vertices and 2 colours, vertices 2 and 3
            // take the tint alone.
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            var c = i < cols.Length ? cols[i] * tint : tint;
            verts[i] = new DrawVertex(Vector2.Transform(new Vector2(src[i].X, src[i].Y), m), uv * scale + offset, c);
        }
        // Mesh indices count from its own first vertex, so baseVertex places them within the
        // shared list.
        context.List.AddTriangles(context.View, MaterialTexture, material, me.Triangles, baseVertex);
    }
}
