using System.Runtime.CompilerServices;
using Engine.Rendering;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>A picture loaded by the desktop host itself (for example from an image file).</summary>
public sealed class RaylibTexture : ITexture
{
    internal RaylibTexture(RTexture texture) => Texture = texture;

    internal RTexture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>GPU copies of the engine's in-memory textures, uploaded on first use and again after each Apply.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly ConditionalWeakTable<Engine.Rendering.Texture2D, Entry> _entries = new();
    private readonly List<(WeakReference<Engine.Rendering.Texture2D> Owner, Entry Entry)> _all = new();
    private int _frames;

    /// <summary>The Raylib texture for <paramref name="texture"/>, or false for a kind this host cannot draw.</summary>
    public bool TryGet(ITexture texture, out RTexture result)
    {
        switch (texture)
        {
            case RaylibTexture own:
                result = own.Texture;
                return true;
            case Engine.Rendering.Texture2D pixels:
                if (!_entries.TryGetValue(pixels, out var e))
                {
                    e = new Entry { Version = -1 };
                    _entries.Add(pixels, e);
                    _all.Add((new WeakReference<Engine.Rendering.Texture2D>(pixels), e));
                }
                if (e.Version != pixels.Version) Upload(pixels, e);
                result = e.Texture;
                return true;
            default:
                result = default;
                return false;
        }
    }

    /// <summary>The textures uploaded and still held, and their bytes (four a pixel).</summary>
    public (int Count, long Bytes) Held()
    {
        int count = 0;
        long bytes = 0;
        foreach (var (_, e) in _all)
        {
            if (e.Texture.Id == 0) continue;
            count++;
            bytes += 4L * e.Texture.Width * e.Texture.Height;
        }
        return (count, bytes);
    }

    /// <summary>Frees, now and then, the GPU copies of textures the game no longer holds.</summary>
    public void EndFrame()
    {
        if (++_frames % 600 != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            if (_all[i].Entry.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_all[i].Entry.Texture);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in _all)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _all.Clear();
    }

    private static void Upload(Engine.Rendering.Texture2D pixels, Entry e)
    {
        if (e.Texture.Id == 0)
        {
            fixed (byte* data = pixels.Pixels)
            {
                uint id = Rlgl.LoadTexture(data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Texture = new RTexture { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        else
        {
            fixed (byte* data = pixels.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Texture, data);
        }
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, pixels.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        e.Version = pixels.Version;
    }

    private sealed class Entry
    {
        public RTexture Texture { get; set; }
        public int Version { get; set; }
    }
}
