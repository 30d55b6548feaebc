using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Leaves a ribbon behind its moving object: a point is kept each time the object has moved
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> fall away. Width and colour run from
/// the head (0) to the tail (1). Points are in world units.
/// </summary>
public sealed class TrailRenderer : StrokeRenderer, ISimulatedRenderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    /// <summary>Ages points on real time rather than game time.</summary>
    public bool useUnscaledTime;
    /// <summary>Hard cap on kept points; the oldest go first.</summary>
    public int maxPoints = 512;

    bool emitting = true;
    Vector2[] points = new Vector2[32];
    double[] born = new double[32];
    int head, count; // ring buffer: index of the oldest point, number of points
    Vector2[] scratch = new Vector2[33];
    bool seeded;

    /// <summary>While true, the object's motion adds points; switching it on starts from where the object is.</summary>
    public bool Emitting
    {
        get => emitting;
        set
        {
            if (emitting == value) return;
            emitting = value;
            if (value) seeded = false;
        }
    }

    /// <summary>Kept points (the moving head not counted).</summary>
    public int PositionCount => count;

    public Vector2 GetPosition(int index) => points[(head + index) % points.Length];

    /// <summary>Drops every point; the trail starts again from the object's current position.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
        seeded = false;
    }

    void ISimulatedRenderer.Simulate(Clock clock)
    {
        double now = useUnscaledTime ? clock.UnscaledTime : clock.ScaledTime;
        float life = MathF.Max(0f, time);
        while (count > 0 && now - born[head] >= life)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        var p = Transform.Position2;
        if (!seeded || count == 0)
        {
            seeded = true;
            if (count == 0 || Vector2.Distance(Newest, p) >= minVertexDistance) Push(p, now);
            return;
        }
        if (Vector2.Distance(Newest, p) >= MathF.Max(minVertexDistance, 1e-5f)) Push(p, now);
    }

    Vector2 Newest => points[(head + count - 1) % points.Length];

    void Push(Vector2 p, double now)
    {
        int cap = Math.Max(2, maxPoints);
        if (count >= cap)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (count == points.Length) Grow();
        int i = (head + count) % points.Length;
        points[i] = p;
        born[i] = now;
        count++;
    }

    void Grow()
    {
        int size = points.Length * 2;
        var np = new Vector2[size];
        var nb = new double[size];
        for (int i = 0; i < count; i++)
        {
            int j = (head + i) % points.Length;
            np[i] = points[j];
            nb[i] = born[j];
        }
        points = np;
        born = nb;
        head = 0;
    }

    protected internal override void Draw(RenderContext context)
    {
        if (count == 0) return;
        if (scratch.Length < count + 1) scratch = new Vector2[points.Length + 1];
        // Head first: the object itself while emitting, then the newest kept point back to the oldest.
        int n = 0;
        if (emitting) scratch[n++] = Transform.Position2;
        for (int i = count - 1; i >= 0; i--) scratch[n++] = points[(head + i) % points.Length];
        var style = StyleFor(false);
        context.Lines.Build(context.List, context.View, scratch.AsSpan(0, n), style);
    }
}
