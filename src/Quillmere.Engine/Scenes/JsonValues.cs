/*
 * Turns a single JSON value into the C# value a caller wants, or throws an error built by the
 * caller's SiteInfo. The vector, scale and array colour readers go through ReadFloats, which
 * checks the length and passes each element to ReadFloat; numeric enums go through ReadInteger.
 * Expected and Describe word the type mismatches, so messages read alike. TryParseHex differs by
 * returning false, which ReadColor turns into an error. The range table is only read after it is
 * set up.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quillmere.Engine;

/// <summary>
/// Plain values from JSON, checked against the C# type they go into. Each reader throws a
/// <see cref="SceneLoadException"/> at the given site when the value does not fit.
/// </summary>
internal static class JsonValues
{
    /// <summary>
    /// Doubles as the list of types ReadInteger accepts: a type without an entry makes IsInteger
    /// false, and its lookup in ReadInteger throws.
    /// </summary>
    static readonly Dictionary<Type, (long Min, long Max)> IntegerRanges = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
    };

    public static bool IsInteger(Type t) => IntegerRanges.ContainsKey(t);

    public static bool ReadBool(JsonElement v, SiteInfo site) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(site, "true or false", v),
    };

    /// <summary>
    /// A JSON null is accepted here and comes back as null, so callers must allow for it.
    /// </summary>
    public static string? ReadString(JsonElement v, SiteInfo site) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => throw Expected(site, "a string", v),
    };

    /// <summary>A whole number in the range of <paramref name="type"/>; 3.0 counts as whole, 3.5 does not.</summary>
    public static object ReadInteger(JsonElement v, Type type, SiteInfo site)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(site, "a whole number", v);
        var (min, max) = IntegerRanges[type];
        long value;
        // TryGetInt64 refuses any number written with a fraction or exponent, even a whole one.
        // Such text takes the double route: 3.0 gives 3, 1e3 gives 1000, and 3.5 fails because its
        // floor is 3.
        if (!v.TryGetInt64(out value))
        {
            double d = v.GetDouble();
            if (Math.Floor(d) != d) throw site.Error($"expected a whole number, got {v.GetRawText()}");
            if (d < min || d > max) throw OutOfRange(site, v, min, max);
            value = (long)d;
        }
        if (value < min || value > max) throw OutOfRange(site, v, min, max);
        // Boxes the value as the exact target type, since a boxed long can't be unboxed as, say, a
        // byte. For byte, 200 becomes a boxed byte, while 300 has already been refused against 0
        // to 255.
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    public static float ReadFloat(JsonElement v, SiteInfo site)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(site, "a number", v);
        double d = v.GetDouble();
        // Checked while still a double, because casting 1e39 straight to float would give infinity
        // without an error.
        if (Math.Abs(d) > float.MaxValue)
            throw site.Error($"{v.GetRawText()} is out of range for a float");
        return (float)d;
    }

    public static double ReadDouble(JsonElement v, SiteInfo site)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(site, "a number", v);
        double d = v.GetDouble();
        if (double.IsInfinity(d)) throw site.Error($"{v.GetRawText()} is out of range for a double");
        return d;
    }

    /// <summary>An enum member by name (any case) or by number.</summary>
    public static object ReadEnum(JsonElement v, Type type, SiteInfo site)
    {
        // Combined flags are usually not defined members themselves, so the IsDefined checks below
        // apply only to enums without the Flags attribute.
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        string expected = $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!.Trim();
            // Enum.TryParse also accepts digits in a string, so these are turned away first. For
            // WrapMode, "repeat" gives Repeat and the bare number 1 does too, but the string "1"
            // is an error.
            bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
            if (!numeric && Enum.TryParse(type, s, ignoreCase: true, out var parsed) && (flags || Enum.IsDefined(type, parsed!)))
                return parsed!;
            throw site.Error($"'{s}' is not a {type.Name}; expected {expected}");
        }
        if (v.ValueKind == JsonValueKind.Number)
        {
            var underlying = Enum.GetUnderlyingType(type);
            // Checks the number against the enum's underlying type before the conversion, as
            // Enum.ToObject would cut off excess bits instead of failing.
            object raw = ReadInteger(v, underlying, site);
            object value = Enum.ToObject(type, raw);
            if (!flags && !Enum.IsDefined(type, value))
                throw site.Error($"{v.GetRawText()} is not a {type.Name}; expected {expected}");
            return value;
        }
        throw Expected(site, $"a {type.Name} name", v);
    }

    /// <summary>An array of between <paramref name="min"/> and <paramref name="max"/> numbers.</summary>
    public static float[] ReadFloats(JsonElement v, int min, int max, SiteInfo site)
    {
        string shape = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array) throw Expected(site, shape, v);
        int n = v.GetArrayLength();
        if (n < min || n > max) throw site.Error($"expected {shape}, got {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Reports the whole array and its expected shape; ReadFloat alone would say only that
            // a number was expected.
            if (item.ValueKind != JsonValueKind.Number) throw Expected(site, shape, v);
            result[i++] = ReadFloat(item, site);
        }
        return result;
    }

    public static Vector2 ReadVector2(JsonElement v, SiteInfo site)
    {
        var f = ReadFloats(v, 2, 2, site);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>[x, y] or [x, y, z]; a missing z is <paramref name="z"/>.</summary>
    public static Vector3 ReadVector3(JsonElement v, SiteInfo site, float z = 0f)
    {
        var f = ReadFloats(v, 2, 3, site);
        return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : z);
    }

    public static Vector4 ReadVector4(JsonElement v, SiteInfo site)
    {
        var f = ReadFloats(v, 4, 4, site);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>A scale: one number for all axes, [x, y] (z stays 1) or [x, y, z].</summary>
    public static Vector3 ReadScale(JsonElement v, SiteInfo site)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            float s = ReadFloat(v, site);
            return new Vector3(s, s, s);
        }
        // Passes 1 for z because the default of 0 would flatten the object: [2, 3] becomes (2, 3,
        // 1).
        return ReadVector3(v, site, 1f);
    }

    /// <summary>[r, g, b], [r, g, b, a] in 0..1, or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static Color ReadColor(JsonElement v, SiteInfo site)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            if (TryParseHex(s, out var c)) return c;
            throw site.Error($"'{s}' is not a colour; expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        }
        if (v.ValueKind != JsonValueKind.Array)
            throw Expected(site, "a colour (\"#RRGGBB\" or [r, g, b, a])", v);
        var f = ReadFloats(v, 3, 4, site);
        // Three numbers give an opaque colour, matching what the six-digit hex form does.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    public static bool TryParseHex(string s, out Color color)
    {
        color = default;
        // The length counts the '#', so 7 means six digits and 9 means eight. Anything else fails
        // with color left at its default.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
        // Moves RGB up a byte and fills in full alpha, so both forms unpack alike. "#FF8000"
        // parses to 0xFF8000, becomes 0xFF8000FF, and yields red 1, green 128/255, blue 0, alpha
        // 1.
        if (s.Length == 7) bits = (bits << 8) | 0xFF;
        color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw in a switch arm and
    /// the compiler sees that the path ends.
    /// </summary>
    public static SceneLoadException Expected(SiteInfo site, string what, JsonElement got) =>
        site.Error($"expected {what}, got {Describe(got)}");

    static SceneLoadException OutOfRange(SiteInfo site, JsonElement v, long min, long max) =>
        site.Error($"{v.GetRawText()} is out of range ({min} to {max})");

    public static string Describe(JsonElement v)
    {
        string kind = v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
        string raw = v.GetRawText();
        // Keeps 37 characters plus three dots, so the quoted text is never longer than 40.
        if (raw.Length > 40) raw = raw[..37] + "...";
        // Objects, arrays and null are named without their text; other kinds show it, as in "a
        // number (3.5)".
        return v.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null ? kind : $"{kind} ({raw})";
    }
}
