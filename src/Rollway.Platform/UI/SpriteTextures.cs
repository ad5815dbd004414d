using Raylib_cs;
using Rollway.Engine.UI;

namespace Rollway.Platform.UI;

/// <summary>GPU textures for UI sprites, uploaded on first use and again when a sprite's pixels change.</summary>
public sealed class SpriteTextures : IDisposable
{
    // A sprite not drawn for this many frames gives its texture back.
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Sprite, (Texture2D Texture, int Revision, int LastUsed)> textures = [];
    private int frame;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }

        // Removing the entry being visited keeps a dictionary's enumerator valid: the sweep needs no copy and allocates nothing.
        foreach (var (sprite, entry) in textures)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadTexture(entry.Texture);
                textures.Remove(sprite);
            }
        }
    }

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var e) && e.Revision == sprite.Revision)
        {
            textures[sprite] = e with { LastUsed = frame };
            return e.Texture;
        }

        if (textures.ContainsKey(sprite))
        {
            Raylib.UnloadTexture(e.Texture);
        }

        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[sprite] = (tex, sprite.Revision, frame);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        textures.Clear();
    }
}
