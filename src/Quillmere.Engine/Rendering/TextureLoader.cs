using StbImageSharp;

namespace Quillmere.Engine.Rendering;

/// <summary>Decodes image files into textures (bottom row first, like every texture of ours).</summary>
public static class TextureLoader
{
    /// <summary>Decodes PNG (or any format the decoder knows) bytes; throws on a broken or oversized image.</summary>
    public static Texture FromImageBytes(byte[] bytes, string name)
    {
        // The header says how big the pixels will be: refuse before the decoder allocates them.
        var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false))
            ?? throw new InvalidOperationException("it is not an image the game can read (PNG or JPEG)");
        if (info.Width > Texture.MaxSide || info.Height > Texture.MaxSide)
            throw new InvalidOperationException(
                $"it is {info.Width} x {info.Height} pixels; a texture may be at most {Texture.MaxSide} x {Texture.MaxSide}");
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // The decoder's own reason is sometimes only NUL bytes.
            string why = ReadableText.Clean(e.Message);
            throw new InvalidOperationException(why.Length == 0 ? "the image data is damaged or cut short" : "the image data is damaged: " + why, e);
        }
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
            return FromImageBytes(BoundedFile.ReadBytes(file, Resources.MaxImageBytes), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Image '{file}' could not be used: {Storage.Words(e)}.");
            return null;
        }
    }
}
