using System.Runtime.InteropServices;
using Quillmere.Engine;
using Raylib_cs;
using StbImageSharp;

namespace Quillmere.Desktop;

/// <summary>Gives the window the program's icon in every drawn size, so the window manager picks the one it shows.</summary>
public static unsafe class WindowIcon
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256 };

    public static string ResourcePath(int size) => $"Icons/quillmere-{size}";

    /// <summary>Sets what it finds; a missing or broken icon file is named in the log and left out.</summary>
    public static int Apply()
    {
        var pictures = new List<ImageResult>();
        foreach (int size in Sizes)
        {
            string? file = Resources.Find(ResourcePath(size), ".png");
            if (file == null)
            {
                Log.Warning($"Window icon '{ResourcePath(size)}' not found under {Resources.Root}.");
                continue;
            }
            try
            {
                pictures.Add(ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                Log.Warning($"Window icon '{file}' could not be decoded: {e.Message}");
            }
        }
        if (pictures.Count == 0) return 0;

        var pins = pictures.Select(p => GCHandle.Alloc(p.Data, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[pictures.Count];
            for (int i = 0; i < images.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The window system copies the pixels before this returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) pin.Free();
        }
        return pictures.Count;
    }
}
