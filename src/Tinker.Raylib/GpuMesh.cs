/*
 * Keeps one GPU copy per mesh, stored in the mesh's BackendHandle and handed out by For, which
 * uploads only when the version numbers differ. Upload overwrites the existing buffers when the
 * vertex and index counts are unchanged, and otherwise releases them and builds new ones. Draw
 * then binds the vertex array, which carries the attribute layout and index buffer with it. These
 * are GL calls, so they need the thread that holds the graphics context.
 */
using System.Buffers;
using System.Numerics;

namespace Tinker.Raylib;

/// <summary>A mesh's vertex array and buffers on the GPU, refreshed when the mesh's version moves on.</summary>
sealed unsafe class GpuMesh : IGpuResource
{
    // Attribute slots; the scene shader declares the same locations.
    public const uint PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColourSlot = 3;

    uint vao, positions, texCoords, normals, colours, elements;
    int vertexCount;
    bool uploadedBefore;

    /// <summary>
    /// Starts at -1 so that a new copy differs from the mesh's version and gets its first upload.
    /// </summary>
    public int Version { get; private set; } = -1;
    public int IndexCount { get; private set; }

    /// <summary>The mesh's GPU copy, uploaded or refreshed as needed.</summary>
    public static GpuMesh For(Mesh mesh, GpuResources tracker)
    {
        if (mesh.BackendHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.BackendHandle = gpu;
            // Tracked once, at creation; the tracker holds the mesh weakly and calls Release after
            // the mesh is collected.
            tracker.Track(mesh, gpu);
        }
        if (gpu.Version != mesh.Version) gpu.Upload(mesh);
        return gpu;
    }

    void Upload(Mesh mesh)
    {
        // Both counts must match because the buffers keep their allocated size: 4 vertices and 6
        // indices can be overwritten by another 4 and 6, but 8 and 12 need new buffers.
        if (vao != 0 && mesh.VertexCount == vertexCount && mesh.Indices.Length == IndexCount)
        {
            Refresh(mesh);
            Version = mesh.Version;
            return;
        }
        Release();
        // Set after Release, which resets these fields. An empty mesh also records its version, so
        // it is not uploaded again until it changes; vao stays 0 and Draw returns false.
        Version = mesh.Version;
        vertexCount = mesh.VertexCount;
        IndexCount = mesh.Indices.Length;
        if (vertexCount == 0 || IndexCount == 0) return;

        // Meshes that change once are likely to change again (trails, particles): give them dynamic buffers.
        bool dynamic = uploadedBefore;
        // Release leaves this flag alone, so the first build gets static buffers and each later
        // rebuild dynamic ones.
        uploadedBefore = true;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = mesh.Positions) positions = Attribute(p, vertexCount * sizeof(Vector3), PositionSlot, 3, Rlgl.FLOAT, false, dynamic);
        fixed (Vector2* t = mesh.TexCoords) texCoords = Attribute(t, vertexCount * sizeof(Vector2), TexCoordSlot, 2, Rlgl.FLOAT, false, dynamic);
        fixed (Vector3* n = mesh.Normals) normals = Attribute(n, vertexCount * sizeof(Vector3), NormalSlot, 3, Rlgl.FLOAT, false, dynamic);
        var bytes = PackColours(mesh.Colors);
        fixed (byte* c = bytes) colours = Attribute(c, vertexCount * 4, ColourSlot, 4, Rlgl.UNSIGNED_BYTE, true, dynamic);
        ArrayPool<byte>.Shared.Return(bytes);
        fixed (ushort* i = mesh.Indices) elements = Rlgl.LoadVertexBufferElement(i, IndexCount * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
    }

    void Refresh(Mesh mesh)
    {
        // Bind our own array first: binding an index buffer changes whichever vertex array is bound.
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = mesh.Positions) Rlgl.UpdateVertexBuffer(positions, p, vertexCount * sizeof(Vector3), 0);
        fixed (Vector2* t = mesh.TexCoords) Rlgl.UpdateVertexBuffer(texCoords, t, vertexCount * sizeof(Vector2), 0);
        fixed (Vector3* n = mesh.Normals) Rlgl.UpdateVertexBuffer(normals, n, vertexCount * sizeof(Vector3), 0);
        var bytes = PackColours(mesh.Colors);
        fixed (byte* c = bytes) Rlgl.UpdateVertexBuffer(colours, c, vertexCount * 4, 0);
        ArrayPool<byte>.Shared.Return(bytes);
        fixed (ushort* i = mesh.Indices) Rlgl.UpdateVertexBufferElements(elements, i, IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    static uint Attribute(void* data, int size, uint slot, int components, int type, bool normalised, bool dynamic)
    {
        // The new buffer stays bound, and the attribute call ties the slot to that bound buffer.
        // Stride 0 means tightly packed values.
        uint buffer = Rlgl.LoadVertexBuffer(data, size, dynamic);
        Rlgl.SetVertexAttribute(slot, components, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return buffer;
    }

    static byte[] PackColours(Color[] source)
    {
        // The rented array may be longer than asked and hold old data, so callers send only
        // vertexCount * 4 bytes and return it to the pool after the GL call has copied them.
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(4, source.Length * 4));
        for (int i = 0; i < source.Length; i++)
        {
            var c = source[i];
            bytes[i * 4] = ColourConvert.ToByte(c.R);
            bytes[i * 4 + 1] = ColourConvert.ToByte(c.G);
            bytes[i * 4 + 2] = ColourConvert.ToByte(c.B);
            bytes[i * 4 + 3] = ColourConvert.ToByte(c.A);
        }
        return bytes;
    }

    /// <summary>Draws the indexed triangles; the caller has the shader and its uniforms set.</summary>
    public bool Draw()
    {
        if (vao == 0 || IndexCount == 0) return false;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        return true;
    }

    public void Release()
    {
        // With no vertex array there are no buffers either, so a second call does nothing.
        if (vao == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(texCoords);
        Rlgl.UnloadVertexBuffer(normals);
        Rlgl.UnloadVertexBuffer(colours);
        Rlgl.UnloadVertexBuffer(elements);
        Rlgl.UnloadVertexArray(vao);
        vao = positions = texCoords = normals = colours = elements = 0;
        vertexCount = IndexCount = 0;
        Version = -1;
    }
}
