namespace Quillmere.LevelGen;

public enum Barrel { Single, Double }
public enum Shot { Plain, Homing }

public sealed record Box(float X, float Y, float W, float H, string Kind);
public sealed record Rock(float X, float Y, float Radius, int Seed, float Spin, float DriftX, float DriftY, float Period)
{
    public bool Drifts => DriftX != 0f || DriftY != 0f;
}
public sealed record Sentry(float X, float Y, Barrel Barrel, Shot Shot);

/// <summary>
/// One rescue as a short description: a W x H arena centred on the origin, the rocket's start, the portal,
/// astronauts, cover and sentries. Coordinates are world units.
/// </summary>
public sealed class Rescue
{
    public int Number { get; }
    public string Title { get; }
    public string Idea { get; }
    public float Width { get; }
    public float Height { get; }
    public (float X, float Y) StartAt { get; private set; }
    public (float X, float Y) PortalAt { get; private set; }
    public List<(float X, float Y)> Astros { get; } = new();
    public List<Box> Boxes { get; } = new();
    public List<Rock> Rocks { get; } = new();
    public List<Sentry> Sentries { get; } = new();

    public Rescue(int number, string title, string idea, float width, float height)
    {
        Number = number; Title = title; Idea = idea; Width = width; Height = height;
    }

    public string SceneName => $"Level {Number:00}";
    public float Left => -Width / 2f;
    public float Right => Width / 2f;
    public float Bottom => -Height / 2f;
    public float Top => Height / 2f;

    public Rescue Start(float x, float y) { StartAt = (x, y); return this; }
    public Rescue Portal(float x, float y) { PortalAt = (x, y); return this; }
    public Rescue Astro(float x, float y) { Astros.Add((x, y)); return this; }

    /// <summary>A crate centred at (x, y).</summary>
    public Rescue Crate(float x, float y, float w, float h) { Boxes.Add(new Box(x, y, w, h, "Crate")); return this; }

    /// <summary>A horizontal wall one unit thick along y from x0 to x1.</summary>
    public Rescue HWall(float y, float x0, float x1) { Boxes.Add(new Box((x0 + x1) / 2f, y, MathF.Abs(x1 - x0), 1f, "Wall")); return this; }

    /// <summary>A vertical wall one unit thick along x from y0 to y1.</summary>
    public Rescue VWall(float x, float y0, float y1) { Boxes.Add(new Box(x, (y0 + y1) / 2f, 1f, MathF.Abs(y1 - y0), "Wall")); return this; }

    /// <summary>A horizontal wall across the arena with a doorway of the given width centred on doorX.</summary>
    public Rescue Doorway(float y, float doorX, float door, float x0 = float.NaN, float x1 = float.NaN)
    {
        if (float.IsNaN(x0)) x0 = Left;
        if (float.IsNaN(x1)) x1 = Right;
        if (doorX - door / 2f > x0) HWall(y, x0, doorX - door / 2f);
        if (doorX + door / 2f < x1) HWall(y, doorX + door / 2f, x1);
        return this;
    }

    /// <summary>A vertical wall with a doorway of the given width centred on doorY.</summary>
    public Rescue SideDoor(float x, float doorY, float door, float y0, float y1)
    {
        if (doorY - door / 2f > y0) VWall(x, y0, doorY - door / 2f);
        if (doorY + door / 2f < y1) VWall(x, doorY + door / 2f, y1);
        return this;
    }

    /// <summary>Switchbacks: walls from the sides, alternately leaving a gap on the left and on the right.</summary>
    public Rescue Switchbacks(float y0, float y1, int count, float gap, bool firstGapLeft = true)
    {
        for (int i = 0; i < count; i++)
        {
            float y = y0 + (y1 - y0) * (i + 0.5f) / count;
            bool gapLeft = (i % 2 == 0) == firstGapLeft;
            if (gapLeft) HWall(y, Left + gap, Right); else HWall(y, Left, Right - gap);
        }
        return this;
    }

    public Rescue Still(float x, float y, float r, int seed) => AddRock(x, y, r, seed, 0f, 0f, 0f, 6f);
    public Rescue Spinning(float x, float y, float r, int seed, float spin) => AddRock(x, y, r, seed, spin, 0f, 0f, 6f);
    public Rescue Drifting(float x, float y, float r, int seed, float dx, float dy, float period, float spin = 6f) =>
        AddRock(x, y, r, seed, spin, dx, dy, period);

    Rescue AddRock(float x, float y, float r, int seed, float spin, float dx, float dy, float period)
    {
        Rocks.Add(new Rock(x, y, r, seed, spin, dx, dy, period));
        return this;
    }

    public Rescue Watch(float x, float y, Barrel barrel = Barrel.Single, Shot shot = Shot.Plain)
    {
        Sentries.Add(new Sentry(x, y, barrel, shot));
        return this;
    }

    public string SentryText()
    {
        if (Sentries.Count == 0) return "none";
        return string.Join(", ", Sentries
            .GroupBy(s => (s.Barrel, s.Shot))
            .OrderBy(g => g.Key.Barrel).ThenBy(g => g.Key.Shot)
            .Select(g => $"{g.Count()} {(g.Key.Barrel == Barrel.Double ? "double" : "single")}{(g.Key.Shot == Shot.Homing ? " homing" : "")}"));
    }

    public string RockText()
    {
        int still = Rocks.Count(r => !r.Drifts && r.Spin == 0f);
        int spinning = Rocks.Count(r => !r.Drifts && r.Spin != 0f);
        int drifting = Rocks.Count(r => r.Drifts);
        var parts = new List<string>();
        if (still > 0) parts.Add($"{still} still");
        if (spinning > 0) parts.Add($"{spinning} spinning");
        if (drifting > 0) parts.Add($"{drifting} drifting");
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    public string Summary() =>
        $"{Width:0.#} x {Height:0.#}, {Astros.Count} astronauts, sentries {SentryText()}, rocks {RockText()}";
}
