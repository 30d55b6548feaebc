/*
 * Runs the visible part of a ping as two kinds of routine. PreparePing builds the ring and a pool
 * of echoes ahead of time; a started PingRing then widens step by step and calls StartEcho for
 * each watcher, astro or portal it reaches, which takes an idle Echo from the pool and starts it.
 * Each routine must be given its values through Set before it is started, since Set also rewinds
 * it. The astros list is scratch space shared by PreparePing and the ring.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Stealth;

// The ping's ring and the echoes it leaves, made once a level and shown again with every ping.
public sealed partial class Abilities
{
    PingRing? ring;
    readonly List<Echo> echoes = new();

    /// <summary>
    /// Created on first use and kept, so PrepareSequence runs once for the ring and later pings
    /// restart the same routine.
    /// </summary>
    PingRing Ring
    {
        get
        {
            if (ring != null) return ring;
            ring = new PingRing(this);
            PrepareSequence(ring);
            return ring;
        }
    }

    /// <summary>The ring and enough echoes for everything one ping can mark, hidden until the first ping.</summary>
    void PreparePing()
    {
        Ring.Prepare();
        astros.Clear();
        SceneObject.FindObjectsOfType(false, astros);
        // The extra one is for the portal: 4 watchers and 3 astros need 8 echoes.
        int markable = Watcher.All.Count + astros.Count + 1;
        while (echoes.Count < markable) echoes.Add(NewEcho());
        Ring.Reserve(markable);
        astros.Clear();
    }

    void StartEcho(Vector2 at, Color color, float size)
    {
        Echo? free = null;
        foreach (var e in echoes)
        {
            if (!e.IsRunning && e.Alive)
            {
                free = e;
                break;
            }
        }
        // Reached when the pool has no idle living echo, for instance while those of an earlier
        // ping are still fading. Destroyed ones are dropped here, and the pool grows by one.
        if (free == null)
        {
            echoes.RemoveAll(static e => !e.Alive);
            free = NewEcho();
            echoes.Add(free);
        }
        StartSequence(free.Set(at, color, size));
    }

    Echo NewEcho()
    {
        var e = new Echo(this);
        PrepareSequence(e);
        return e;
    }

    static LineRenderer NewLine(string name, int points, float width)
    {
        var obj = new SceneObject(name);
        var line = obj.AddComponent<LineRenderer>();
        // PingRing supplies its points in world coordinates, so the object's own transform must
        // not shift them.
        line.useWorldSpace = true;
        line.loop = true;
        line.PositionCount = points;
        line.widthMultiplier = width;
        line.material = InkStyle.Hero;
        line.sortingOrder = EchoSortingOrder;
        return line;
    }

    /// <summary>The ring running out from where the ping went off, marking what it passes.</summary>
    sealed class PingRing : Routine
    {
        readonly Abilities owner;
        /// <summary>
        /// What this ping has already marked, so that a thing inside the ring on many steps gets a
        /// single echo.
        /// </summary>
        readonly HashSet<Component> marked = new();
        LineRenderer? line;
        Portal? portal;
        Color accent, ink;
        Vector2 c;
        float t;
        bool begun;

        public PingRing(Abilities owner) => this.owner = owner;

        public void Prepare()
        {
            // A living line is kept; one that was destroyed is replaced, which is why the first
            // step of a ping calls this again.
            if (line != null && line.IsAlive) return;
            line = NewLine("PingRing", RingPoints, 0.08f);
            line.SceneObject.SetActive(false);
        }

        /// <summary>
        /// Sizing the set ahead spares it from growing in the middle of a ping; Clear keeps that
        /// capacity.
        /// </summary>
        public void Reserve(int marks) => marked.EnsureCapacity(marks);

        public PingRing Set(Vector2 centre)
        {
            c = centre;
            begun = false;
            return this;
        }

        protected override bool Step()
        {
            // First step after Set: shows the line, reads the theme colours, forgets the previous
            // ping's marks and looks up the portal once for the whole run.
            if (!begun)
            {
                begun = true;
                Prepare();
                line!.SceneObject.SetActive(true);
                accent = GameTheme.I.accent;
                ink = GameTheme.I.ink;
                marked.Clear();
                portal = SceneObject.FindObjectOfType<Portal>();
                t = 0f;
            }
            var a = owner;
            if (t < a.pingRingTime)
            {
                t += Time.DeltaTime;
                // The fraction of time left, from 1 down to 0, drives both radius and opacity.
                // With pingRingTime 2 and t 0.5, w is 0.75 and the alpha about 0.64. The clamp
                // holds w at 0 when the last step overshoots.
                float w = 1f - Mathx.Clamp01(t / a.pingRingTime);
                float r = RingRadius(a.pingRadius, w);
                if (line!.IsAlive)
                {
                    for (int i = 0; i < RingPoints; i++)
                    {
                        // The angle stops one step short of a full turn, because the looping line
                        // joins the last point to the first.
                        float ang = 2f * MathF.PI * i / RingPoints;
                        line.SetPosition(i, new Vector3(c + r * new Vector2(MathF.Cos(ang), MathF.Sin(ang)), 0f));
                    }
                    var col = accent.WithAlpha(0.85f * w);
                    line.StartColor = col;
                    line.EndColor = col;
                }

                // Add comes last in the condition: a thing the ring has not reached stays unmarked
                // and is tested again next step, while one already marked returns false and starts
                // no second echo.
                foreach (var s in Watcher.All)
                    if (s.IsAlive && Within(s, c, r) && marked.Add(s)) a.StartEcho(s.Transform.Position2, ink, 2.2f);
                a.astros.Clear();
                // Searched again on each step, so astros that appear or vanish during the ping are
                // taken into account.
                SceneObject.FindObjectsOfType(false, a.astros);
                foreach (var astro in a.astros)
                    if (Within(astro, c, r) && marked.Add(astro)) a.StartEcho(astro.Transform.Position2, accent, 1.6f);
                if (portal != null && portal.IsAlive && Within(portal, c, r) && marked.Add(portal))
                    a.StartEcho(portal.Transform.Position2, accent, 2.6f);
                return true;
            }
            if (line!.IsAlive) line.SceneObject.SetActive(false);
            marked.Clear();
            return false;
        }
    }

    /// <summary>A ring left where a marked thing was when the ping passed it; it swells in and fades.</summary>
    sealed class Echo : Routine
    {
        readonly Abilities owner;
        readonly SceneObject obj;
        readonly SpriteRenderer sr;
        Color color;
        float size, spriteSize, t;
        bool shown;

        public Echo(Abilities owner)
        {
            this.owner = owner;
            obj = new SceneObject("PingEcho");
            sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = ProceduralSprites.ThinRing;
            sr.material = InkStyle.Hero;
            sr.sortingOrder = EchoSortingOrder;
            obj.SetActive(false);
        }

        public bool Alive => obj.IsAlive;

        public Echo Set(Vector2 at, Color color, float size)
        {
            obj.Transform.Position = new Vector3(at, 0f);
            obj.Transform.LocalScale = Vector3.One;
            // A neutral colour until the first step sets the real one from the stored colour and
            // fade.
            sr.color = Color.White;
            this.color = color;
            this.size = size;
            t = 0f;
            shown = false;
            return this;
        }

        protected override bool Step()
        {
            if (!shown)
            {
                if (!obj.IsAlive) return false;
                obj.SetActive(true);
                shown = true;
                // The sprite's width, used to turn the wanted size into a scale; the floor
                // prevents division by zero.
                spriteSize = MathF.Max(sr.sprite!.Size.X, 0.01f);
            }
            if (t < owner.pingMarkTime)
            {
                t += Time.DeltaTime;
                // The object may be destroyed while the echo plays; the routine then ends before
                // touching it.
                if (!obj.IsAlive) return false;
                float k = Mathx.Clamp01(t / 0.2f);
                // Swells from 60% to full size over 0.2 seconds: size 2.2 with a sprite 1.1 wide
                // goes from scale 1.2 to 2.
                float s = size / spriteSize * (0.6f + 0.4f * k);
                obj.Transform.LocalScale = new Vector3(s, s, s);
                float u = t / owner.pingMarkTime;
                // Squaring the elapsed fraction makes the fade slow at first: halfway through,
                // alpha is 0.9 × 0.75, about 0.68.
                sr.color = color.WithAlpha(0.9f * (1f - u * u));
                return true;
            }
            // Hidden rather than destroyed, so StartEcho can hand the same object out again.
            if (obj.IsAlive) obj.SetActive(false);
            return false;
        }
    }
}
