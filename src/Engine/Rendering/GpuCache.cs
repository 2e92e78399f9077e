using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Text;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering;

/// <summary>
/// GPU copies of meshes, textures, glyph atlas pages and render targets, made on first draw and redone when the
/// asset's version changes. Copies unused for a while are freed. Main thread only (the GL context's).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 600;

    // Entries are values in the tables, not objects of their own: a mesh first drawn, or drawn again after its copy
    // was freed, makes none.
    private readonly Dictionary<Mesh, Entry<RlMesh>> _meshes = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, Entry<RlTexture>> _textures = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(GlyphAtlas, int), Entry<RlTexture>> _pages = [];
    private readonly Dictionary<RenderTexture, Entry<RlRenderTexture>> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private byte[] _scratch = [];
    private int _frame;

    /// <summary>Counts the uploads while set.</summary>
    public FrameProbe? Probe { get; set; }

    private struct Entry<T>(T value, int version)
    {
        public T Value = value;
        public int Version = version;
        public int LastUsed;
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 == 0)
            FreeUnused();
    }

    public RlMesh GetMesh(Mesh mesh)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, mesh);
        if (Unsafe.IsNullRef(ref e))
        {
            _meshes.Add(mesh, new Entry<RlMesh>(Upload(mesh), mesh.Version));
            e = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, mesh);
        }
        else if (e.Version != mesh.Version)
        {
            Raylib.UnloadMesh(e.Value);
            e.Value = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = _frame;
        return e.Value;
    }

    /// <summary>
    /// Copies a mesh into raylib's buffers. The triangles' corner order is reversed: the engine winds front faces
    /// clockwise in its left-handed space, and the z flip to GL keeps them clockwise on screen, where GL wants
    /// counter-clockwise. Meshes too big for 16-bit indices are uploaded unindexed.
    /// </summary>
    private RlMesh Upload(Mesh source)
    {
        Probe?.CountUpload(FrameProbe.UploadKind.Mesh, (long)source.VertexSpan.Length * 36 + source.TriangleSpan.Length * 2);
        var vertices = source.VertexSpan;
        var normals = source.NormalSpan;
        var uvs = source.UvSpan;
        var colors = source.ColorSpan;
        var tris = source.TriangleSpan;
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : tris.Length;
        var mesh = new RlMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (var k = 0; k < count; k++)
        {
            var i = indexed ? k : tris[k - k % 3 + (k % 3 == 0 ? 0 : 3 - k % 3)];
            var p = vertices[i];
            mesh.Vertices[k * 3] = p.X;
            mesh.Vertices[k * 3 + 1] = p.Y;
            mesh.Vertices[k * 3 + 2] = p.Z;
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            mesh.Normals[k * 3] = n.X;
            mesh.Normals[k * 3 + 1] = n.Y;
            mesh.Normals[k * 3 + 2] = n.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            mesh.TexCoords[k * 2] = uv.X;
            mesh.TexCoords[k * 2 + 1] = 1f - uv.Y;
            var (r, g, b, a) = (i < colors.Length ? colors[i] : Color.white).ToRgba32();
            mesh.Colors[k * 4] = r;
            mesh.Colors[k * 4 + 1] = g;
            mesh.Colors[k * 4 + 2] = b;
            mesh.Colors[k * 4 + 3] = a;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (var t = 0; t < tris.Length; t += 3)
            {
                mesh.Indices[t] = (ushort)tris[t];
                mesh.Indices[t + 1] = (ushort)tris[t + 2];
                mesh.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public RlTexture GetTexture(Texture2D texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, texture);
        if (!Unsafe.IsNullRef(ref e))
        {
            if (e.Version != texture.Version)
            {
                if (e.Value.Width == texture.width && e.Value.Height == texture.height)
                {
                    var rows = Scratch(texture.width * texture.height * 4);
                    texture.CopyTopDown(rows);
                    Probe?.CountUpload(FrameProbe.UploadKind.Texture, rows.Length);
                    fixed (byte* p = rows)
                        Raylib.UpdateTexture(e.Value, p);
                }
                else
                {
                    Raylib.UnloadTexture(e.Value);
                    e.Value = Load(texture);
                }
                e.Version = texture.Version;
                ApplySampling(e.Value, texture);
            }
        }
        else
        {
            _textures.Add(texture, new Entry<RlTexture>(Load(texture), texture.Version));
            e = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, texture);
        }
        e.LastUsed = _frame;
        return e.Value;
    }

    private RlTexture Load(Texture2D texture)
    {
        Probe?.CountUpload(FrameProbe.UploadKind.Texture, (long)texture.width * texture.height * 4);
        var rows = Scratch(texture.width * texture.height * 4);
        texture.CopyTopDown(rows);
        fixed (byte* p = rows)
        {
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            ApplySampling(t, texture);
            return t;
        }
    }

    private static void ApplySampling(RlTexture t, Texture texture)
    {
        Raylib.SetTextureFilter(t, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>
    /// A glyph atlas page as a white texture whose alpha is the glyph coverage. A page that gained glyphs sends only
    /// its changed rows: a whole page is megabytes to convert and to copy on every new glyph.
    /// </summary>
    public RlTexture GetAtlasPage(GlyphAtlas atlas, int page)
    {
        var key = (atlas, page);
        var version = atlas.GetVersion(page);
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_pages, key);
        if (!Unsafe.IsNullRef(ref e))
        {
            if (e.Version != version)
            {
                atlas.GetChangedRows(page, e.Version, out var firstRow, out var rowCount);
                if (rowCount > 0)
                {
                    var size = atlas.PageSize;
                    var rows = GrayAlpha(atlas, page, firstRow, rowCount);
                    Probe?.CountUpload(FrameProbe.UploadKind.GlyphPage, rows.Length);
                    fixed (byte* p = rows)
                        Raylib.UpdateTextureRec(e.Value, new Rectangle(0, firstRow, size, rowCount), p);
                }
                e.Version = version;
            }
        }
        else
        {
            var size = atlas.PageSize;
            Probe?.CountUpload(FrameProbe.UploadKind.GlyphPage, (long)size * size * 2);
            fixed (byte* p = GrayAlpha(atlas, page, 0, size))
            {
                var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                _pages.Add(key, new Entry<RlTexture>(t, version));
            }
            e = ref CollectionsMarshal.GetValueRefOrNullRef(_pages, key);
        }
        e.LastUsed = _frame;
        return e.Value;
    }

    /// <summary>Every page of the atlas on the GPU now: a page's first upload is the whole page.</summary>
    public void PrepareAtlasPages(GlyphAtlas atlas)
    {
        for (var page = 0; page < atlas.PageCount; page++)
            GetAtlasPage(atlas, page);
    }

    public bool HasAtlasPage(GlyphAtlas atlas, int page) => _pages.ContainsKey((atlas, page));

    /// <summary>Rows of a page as white with the coverage for alpha, in the cache's reused buffer.</summary>
    private Span<byte> GrayAlpha(GlyphAtlas atlas, int page, int firstRow, int rowCount)
    {
        var size = atlas.PageSize;
        var coverage = atlas.GetPixels(page).Slice(firstRow * size, rowCount * size);
        var data = Scratch(coverage.Length * 2);
        for (var i = 0; i < coverage.Length; i++)
        {
            data[i * 2] = 255;
            data[i * 2 + 1] = coverage[i];
        }
        return data;
    }

    /// <summary>A buffer for pixels on their way to the GPU, kept between uploads (grown, never shrunk).</summary>
    private Span<byte> Scratch(int length)
    {
        if (_scratch.Length < length)
            _scratch = new byte[Math.Max(length, _scratch.Length * 2)];
        return _scratch.AsSpan(0, length);
    }

    public bool HasTarget(RenderTexture texture) => _targets.ContainsKey(texture);

    public RlRenderTexture GetTarget(RenderTexture texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_targets, texture);
        if (Unsafe.IsNullRef(ref e))
        {
            Probe?.CountUpload(FrameProbe.UploadKind.Target, (long)texture.width * texture.height * 4);
            var rt = Raylib.LoadRenderTexture(texture.width, texture.height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _targets.Add(texture, new Entry<RlRenderTexture>(rt, 0));
            e = ref CollectionsMarshal.GetValueRefOrNullRef(_targets, texture);
        }
        e.LastUsed = _frame;
        return e.Value;
    }

    public void ReleaseTarget(RenderTexture texture)
    {
        if (_targets.Remove(texture, out var e))
            Raylib.UnloadRenderTexture(e.Value);
    }

    private void FreeUnused()
    {
        _stale.Clear();
        foreach (var (mesh, e) in _meshes)
        {
            if (_frame - e.LastUsed > UnusedFramesBeforeFree)
            {
                Raylib.UnloadMesh(e.Value);
                _stale.Add(mesh);
            }
        }
        foreach (var k in _stale)
            _meshes.Remove((Mesh)k);
        _stale.Clear();
        foreach (var (texture, e) in _textures)
        {
            if (_frame - e.LastUsed > UnusedFramesBeforeFree)
            {
                Raylib.UnloadTexture(e.Value);
                _stale.Add(texture);
            }
        }
        foreach (var k in _stale)
            _textures.Remove((Texture2D)k);
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
            Raylib.UnloadMesh(e.Value);
        foreach (var e in _textures.Values)
            Raylib.UnloadTexture(e.Value);
        foreach (var e in _pages.Values)
            Raylib.UnloadTexture(e.Value);
        foreach (var e in _targets.Values)
            Raylib.UnloadRenderTexture(e.Value);
        _meshes.Clear();
        _textures.Clear();
        _pages.Clear();
        _targets.Clear();
    }
}
