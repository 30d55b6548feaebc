using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;

namespace Quillmere.Game.Core;

/// <summary>
/// Reads the theme asset: colours as [r, g, b, a] arrays (0 to 1), sprites, clips and the font as resource
/// paths, null or absent for an empty slot. The whole file is checked before any resource is loaded, so a
/// broken asset falls back to the default theme in one piece.
/// </summary>
internal static class GameThemeFile
{
    static readonly string[] TextExtensions = { ".json", ".txt" };

    static readonly string[] SpriteSlots = { "panel", "playIcon", "replayIcon", "exitIcon", "heart", "ghost" };
    static readonly string[] ColorSlots = { "ink", "paper", "accent", "danger" };
    // In SfxId order: the index is the id.
    internal static readonly string[] SfxSlots =
    {
        "dash", "hit", "pickup", "portalOpen", "portalEnter", "enemyShoot", "enemyCharge",
        "click", "star", "perfect", "gameOver", "coin", "shield", "victory",
    };
    static readonly string[] MusicSlots = { "musicLevel", "musicHunted" };

    /// <summary>The theme from the asset; null when the asset is missing (silently) or malformed (one warning).</summary>
    public static GameTheme? Load(string resourcePath)
    {
        string? text;
        try
        {
            text = Resources.LoadText(resourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(resourcePath, Storage.Words(e));
            return null;
        }
        if (text == null) return null;

        var theme = new GameTheme();
        var paths = new List<(string Slot, string Path)>();
        try
        {
            ReadInto(theme, paths, text);
        }
        // InvalidOperationException: a string or key escaping half a surrogate pair parses, then throws when read out.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Warn(resourcePath, Storage.Words(e));
            return null;
        }
        foreach (var (slot, path) in paths) Resolve(theme, slot, path);
        return theme;
    }

    static void Warn(string resourcePath, string message)
    {
        string file = Resources.Find(resourcePath, TextExtensions) ?? resourcePath;
        Log.Warning($"Theme asset '{file}' is malformed, using the default theme: {message}");
    }

    static void ReadInto(GameTheme theme, List<(string, string)> paths, string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"expected a JSON object, found {root.ValueKind}");
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.Null) continue;
            string key = p.Name;
            if (Array.IndexOf(ColorSlots, key) >= 0)
            {
                SetColor(theme, key, ReadColor(v, key));
            }
            else if (key == "font" || Array.IndexOf(SpriteSlots, key) >= 0 || Array.IndexOf(SfxSlots, key) >= 0 || Array.IndexOf(MusicSlots, key) >= 0)
            {
                if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                    throw new JsonException($"'{key}' should be a resource path or null");
                paths.Add((key, v.GetString()!));
            }
            // Other keys are notes for whoever edits the file.
        }
    }

    static Color ReadColor(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
            throw new JsonException($"'{key}' should be [r, g, b] or [r, g, b, a]");
        Span<float> c = stackalloc float[4] { 0f, 0f, 0f, 1f };
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !(f >= 0f && f <= 1f))
                throw new JsonException($"'{key}' channels should be numbers from 0 to 1, found {e.GetRawText()}");
            c[i++] = f;
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }

    static void SetColor(GameTheme t, string key, Color c)
    {
        switch (key)
        {
            case "ink": t.ink = c; break;
            case "paper": t.paper = c; break;
            case "accent": t.accent = c; break;
            case "danger": t.danger = c; break;
        }
    }

    static void Resolve(GameTheme t, string slot, string path)
    {
        int sfx = Array.IndexOf(SfxSlots, slot);
        if (sfx >= 0) { t.SetClip((SfxId)sfx, AudioClip.LoadResource(path)); return; }
        switch (slot)
        {
            case "font": t.font = LoadFont(path); break;
            case "musicLevel": t.musicLevel = MusicFiles.Load(path, "The theme's 'musicLevel'"); break;
            case "musicHunted": t.musicHunted = MusicFiles.Load(path, "The theme's 'musicHunted'"); break;
            default: SetSprite(t, slot, LoadSprite(path)); break;
        }
    }

    static Sprite? LoadSprite(string path)
    {
        // The loader reports a missing or broken image itself.
        var tex = TextureLoader.LoadResource(path);
        return tex == null ? null : Sprite.Create(tex);
    }

    static FontAtlas? LoadFont(string path)
    {
        // The font loader names a missing or broken file itself.
        var font = Font.LoadResource(path);
        return font == null ? null : new FontAtlas(font);
    }

    static void SetSprite(GameTheme t, string slot, Sprite? s)
    {
        switch (slot)
        {
            case "panel": t.panel = s; break;
            case "playIcon": t.playIcon = s; break;
            case "replayIcon": t.replayIcon = s; break;
            case "exitIcon": t.exitIcon = s; break;
            case "heart": t.heart = s; break;
            case "ghost": t.ghost = s; break;
        }
    }
}
