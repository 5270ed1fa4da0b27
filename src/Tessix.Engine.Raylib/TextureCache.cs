/*
 * Get uploads a texture the first time its Id is seen, then sends the pixels again only when
 * Version differs from the one stored; Dispose unloads them all.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Tessix.Engine.Rendering.Texture;

namespace Tessix.Engine.Raylib;

/// <summary>Engine textures uploaded to the GPU, updated in place when their pixels change.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> uploaded = [];

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (uploaded.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // This overwrites the existing GPU texture, so the pixels must keep the width and
                // height of the first upload.
                fixed (byte* pixels = texture.Pixels)
                    RL.UpdateTexture(entry.Texture, pixels);
                uploaded[texture.Id] = (entry.Texture, texture.Version);
            }
            return entry.Texture;
        }
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            // The image only borrows the pinned array, at four bytes per pixel, so the upload must
            // happen inside this block.
            var image = new Image
            {
                Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        uploaded[texture.Id] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        // Unloading needs the window's GL context, so dispose before closing the window.
        foreach (var (texture, _) in uploaded.Values)
            RL.UnloadTexture(texture);
        uploaded.Clear();
    }
}
