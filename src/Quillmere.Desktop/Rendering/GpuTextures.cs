using Quillmere.Engine;
using Raylib_cs;
using EngineTexture = Quillmere.Engine.Rendering.Texture;
using EngineFilter = Quillmere.Engine.Rendering.FilterMode;
using EngineWrap = Quillmere.Engine.Rendering.WrapMode;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures: uploaded when first drawn, re-uploaded when their version changes,
/// freed when destroyed or left undrawn for a while.
/// Pixels go up as they are (bottom row first), so GL's row 0 is the image's bottom row and the engine's
/// uv (0, 0) at the bottom-left samples the right texel without any flip.
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>A texture not drawn for this many frames is freed; drawing it again uploads it again.</summary>
    public const int EvictAfterFrames = 600;
    const int SweepEvery = 120;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public EngineFilter Filter;
        public EngineWrap Wrap;
        public int LastFrame;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    int frame;
    bool warnedUpload;

    public int Count => entries.Count;

    /// <summary>The GPU texture to draw this engine texture with (white when it is destroyed or failed).</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        texture ??= EngineTexture.White;
        if (texture.IsDestroyed) texture = EngineTexture.White;
        if (!entries.TryGetValue(texture, out var e))
        {
            var gpu = Upload(texture);
            if (gpu.Id == 0)
            {
                if (!warnedUpload) Log.Warning($"Texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; drawing white instead.");
                warnedUpload = true;
                return texture == EngineTexture.White ? gpu : Get(EngineTexture.White);
            }
            e = new Entry { Gpu = gpu, Version = texture.Version, Filter = texture.Filter, Wrap = texture.Wrap };
            ApplySampling(e);
            entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
        }
        if (e.Filter != texture.Filter || e.Wrap != texture.Wrap)
        {
            e.Filter = texture.Filter;
            e.Wrap = texture.Wrap;
            ApplySampling(e);
        }
        e.LastFrame = frame;
        return e.Gpu;
    }

    static Texture2D Upload(EngineTexture t)
    {
        fixed (byte* p = t.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    static void ApplySampling(Entry e)
    {
        Raylib.SetTextureFilter(e.Gpu, e.Filter == EngineFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Gpu, e.Wrap == EngineWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Call once per drawn frame, after drawing: frees what was destroyed or has gone unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepEvery != 0) return;
        foreach (var (texture, e) in entries)
        {
            if (texture == EngineTexture.White) continue;
            if (texture.IsDestroyed || frame - e.LastFrame > EvictAfterFrames)
            {
                Raylib.UnloadTexture(e.Gpu);
                entries.Remove(texture);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
