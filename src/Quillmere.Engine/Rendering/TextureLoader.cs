using StbImageSharp;

namespace Quillmere.Engine.Rendering;

/// <summary>Decodes image files into textures (bottom row first, like every texture of ours).</summary>
public static class TextureLoader
{
    /// <summary>Decodes PNG (or any format the decoder knows) bytes; throws on a broken image.</summary>
    public static Texture FromImageBytes(byte[] bytes, string name)
    {
        var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var tex = new Texture(img.Width, img.Height, name);
        int row = img.Width * 4;
        // Image files store the top row first; flip into our bottom-up order.
        for (int y = 0; y < img.Height; y++)
            Buffer.BlockCopy(img.Data, (img.Height - 1 - y) * row, tex.Pixels, y * row, row);
        tex.Apply();
        return tex;
    }

    /// <summary>Loads a resource image ("Sprites/Rocket"); null with a warning when missing or broken.</summary>
    public static Texture? LoadResource(string path)
    {
        string? file = Resources.Find(path, ".png", ".jpg");
        if (file == null)
        {
            Log.Warning($"Image '{path}' not found under {Resources.Root}.");
            return null;
        }
        try
        {
            return FromImageBytes(File.ReadAllBytes(file), path);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Image '{file}' could not be decoded: {e.Message}");
            return null;
        }
    }
}
