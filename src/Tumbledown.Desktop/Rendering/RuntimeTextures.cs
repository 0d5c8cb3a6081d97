/*
 * Serves one cached texture per sprite id, replacing it when the picture's revision or size no
 * longer matches.
 */
using Microsoft.Xna.Framework.Graphics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>Textures of the pictures made at run time, uploaded once per revision and kept by sprite id.</summary>
public sealed class RuntimeTextures : IDisposable
{
    readonly GraphicsDevice device;
    readonly Dictionary<int, (int Revision, Texture2D Texture)> uploaded = new();

    public RuntimeTextures(GraphicsDevice device) => this.device = device;

    /// <summary>
    /// The cache owns the result: a later call that finds a change disposes it.
    /// </summary>
    public Texture2D Get(int spriteId, RuntimePicture picture)
    {
        // Pixels edited under the same revision and size keep showing the old upload.
        if (uploaded.TryGetValue(spriteId, out var entry) && entry.Revision == picture.Revision
            && entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
            return entry.Texture;
        // An unknown id leaves the entry default, its texture null; a stale texture is freed
        // before being replaced.
        if (entry.Texture != null)
            entry.Texture.Dispose();
        var texture = new Texture2D(device, picture.Width, picture.Height, mipmap: false, SurfaceFormat.Color);
        texture.SetData(picture.Pixels);
        uploaded[spriteId] = (picture.Revision, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values)
            entry.Texture.Dispose();
        // Keeps a later Get from returning a disposed texture.
        uploaded.Clear();
    }
}
