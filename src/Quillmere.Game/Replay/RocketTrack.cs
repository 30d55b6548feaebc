using System.Numerics;

namespace Quillmere.Game.Replay;

/// <summary>
/// Where the rocket was, every tenth of a second of level time: positions in 1/64 units and the nose in half
/// degrees, each as the change from the point before. A ghost retraces a run from this alone, without playing
/// it (one world runs at a time, and a run recorded by an older build may no longer play to the same end).
/// </summary>
public sealed class RocketTrack
{
    public const float UnitsPerStep = 1f / 64f;
    public const float DegreesPerStep = 0.5f;

    readonly List<TrackPoint> points;

    public float Every { get; }
    public IReadOnlyList<TrackPoint> Points => points;

    RocketTrack(float every, List<TrackPoint> points)
    {
        Every = every;
        this.points = points;
    }

    /// <summary>Level time of the last point.</summary>
    public float Duration => points.Count == 0 ? 0f : (points.Count - 1) * Every;

    public static RocketTrack Of(ReplayFile file) => Read(file.Track, file.Header.TrackEvery);

    public static RocketTrack Read(byte[] bytes, float every)
    {
        var list = new List<TrackPoint>(bytes.Length / 3 + 1);
        var src = new ByteSource(bytes);
        int x = 0, y = 0, r = 0;
        while (!src.AtEnd)
        {
            x += src.VarInt();
            y += src.VarInt();
            r = ((r + src.VarInt()) % 720 + 720) % 720;
            list.Add(new TrackPoint(new Vector2(x * UnitsPerStep, y * UnitsPerStep), r * DegreesPerStep));
        }
        return new RocketTrack(every, list);
    }

    /// <summary>Where the rocket was at this level time, between the two points around it; the last point after the end.</summary>
    public TrackPoint At(float levelTime)
    {
        if (points.Count == 0) return default;
        float f = Math.Max(0f, levelTime) / Every;
        int i = (int)f;
        if (i >= points.Count - 1) return points[^1];
        var a = points[i];
        var b = points[i + 1];
        float t = f - i;
        float turn = ((b.Rotation - a.Rotation) % 360f + 540f) % 360f - 180f;
        return new TrackPoint(Vector2.Lerp(a.Position, b.Position, t), a.Rotation + turn * t);
    }

    /// <summary>Writes points as a run goes; no allocation once its buffer has room.</summary>
    public sealed class Writer
    {
        readonly ByteSink sink = new(64 * 1024);
        int x, y, r;
        float next;

        public ByteSink Sink => sink;
        public int Count { get; private set; }

        public void Begin()
        {
            sink.Clear();
            x = y = r = 0;
            next = 0f;
            Count = 0;
        }

        /// <summary>Adds a point for every mark of <paramref name="every"/> seconds the level time has reached.</summary>
        public void Sample(float levelTime, float every, Vector2 position, float rotation)
        {
            while (levelTime >= next)
            {
                int qx = (int)MathF.Round(position.X / UnitsPerStep);
                int qy = (int)MathF.Round(position.Y / UnitsPerStep);
                int qr = ((int)MathF.Round(rotation / DegreesPerStep) % 720 + 720) % 720;
                int dr = ((qr - r) % 720 + 1080) % 720 - 360;
                sink.VarInt(qx - x);
                sink.VarInt(qy - y);
                sink.VarInt(dr);
                x = qx; y = qy; r = qr;
                Count++;
                next = Count * every;
            }
        }
    }
}

/// <summary>One point of a rocket's track: where it was and which way its nose pointed (degrees).</summary>
public readonly record struct TrackPoint(Vector2 Position, float Rotation);
