/*
 * Turns an interface texture into the GPU id to draw with. The upload state lives on the texture
 * itself (NativeId, UploadedVersion), while this class keeps the ids to free. Dispose calls into
 * the graphics layer, so it must run while the window is still open.
 */
using Raylib_cs;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>Uploads run-time interface textures to the GPU on first use and after each change; frees them on dispose.</summary>
internal sealed class UIRaylibTextures : IDisposable
{
    /// <summary>
    /// Holds only ids created by Resolve; an id that came with a pixel-less texture is not added,
    /// so Dispose leaves it alone.
    /// </summary>
    private readonly List<uint> _owned = new();

    /// <summary>The GPU id for <paramref name="texture"/>, uploading its pixels when new or changed. Allocates only on first upload.</summary>
    public unsafe uint Resolve(UITexture? texture)
    {
        // The default texture is a single white pixel, so vertex colours come through unchanged.
        if (texture is null)
        {
            return Rlgl.GetTextureIdDefault();
        }

        if (texture.Pixels.Length == 0)
        {
            return texture.NativeId != 0 ? texture.NativeId : Rlgl.GetTextureIdDefault();
        }

        // With Version 3 and UploadedVersion 2 the pixels go up again; at 3 and 3 the GPU is not
        // touched.
        if (texture.NativeId != 0 && texture.UploadedVersion == texture.Version)
        {
            return texture.NativeId;
        }

        fixed (byte* pixels = texture.Pixels)
        {
            if (texture.NativeId == 0)
            {
                texture.NativeId = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                if (texture.NativeId == 0)
                {
                    Log.Error($"UI texture '{texture.Name}' could not be uploaded; it draws white.");
                    texture.UploadedVersion = texture.Version;
                    return Rlgl.GetTextureIdDefault();
                }

                _owned.Add(texture.NativeId);
                var handle = new Texture2D { Id = texture.NativeId, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RaylibApi.SetTextureFilter(handle, TextureFilter.Bilinear);
            }
            else
            {
                // Overwrites in place: the id stays valid and _owned gains no second entry, but
                // Width and Height must still match the first upload.
                Rlgl.UpdateTexture(texture.NativeId, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
        }

        texture.UploadedVersion = texture.Version;
        return texture.NativeId;
    }

    public void Dispose()
    {
        foreach (uint id in _owned)
        {
            Rlgl.UnloadTexture(id);
        }

        _owned.Clear();
    }
}
