using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;

namespace Quillmere.Game.Presentation;

// Floating texts are kept and shown again: a pickup or a dodge in play makes no new object.
public sealed partial class Feedback
{
    /// <summary>Labels a level makes ready before play, enough for the texts that can be up at once.</summary>
    public const int PreparedLabels = 4;

    readonly List<FloatingLabel> labels = new();

    /// <summary>Makes hidden floating-text labels in the current scene, so the first texts of play cost nothing.</summary>
    public static void PrepareFloatingTexts()
    {
        var f = Instance;
        if (f == null) return;
        f.DropLost();
        while (f.labels.Count < PreparedLabels) f.labels.Add(f.NewLabel());
    }

    FloatingLabel FreeLabel()
    {
        DropLost();
        foreach (var label in labels)
            if (!label.IsRunning) return label;
        var made = NewLabel();
        labels.Add(made);
        return made;
    }

    FloatingLabel NewLabel()
    {
        var label = new FloatingLabel();
        PrepareSequence(label);
        return label;
    }

    // A scene change takes the labels with it.
    void DropLost() => labels.RemoveAll(static l => !l.Alive);

    /// <summary>One label and its rise-and-fade; a root of the scene it was made in, so a scene change takes it away.</summary>
    sealed class FloatingLabel : Routine
    {
        readonly SceneObject obj;
        readonly WorldText label;
        Vector3 start;
        Color color;
        float duration, t;
        bool shown;

        public FloatingLabel()
        {
            obj = new SceneObject("FloatingText");
            label = obj.AddComponent<WorldText>();
            Dress(label);
            label.Prepare();
            obj.SetActive(false);
        }

        public bool Alive => obj.IsAlive;

        public FloatingLabel Set(Vector3 position, string text, Color color, float size, float duration)
        {
            Dress(label);
            label.text = text;
            label.fontSize = size;
            label.color = color;
            start = position + new Vector3(0f, TextLift, 0f);
            obj.Transform.Position = start;
            obj.Transform.LocalScale = Vector3.One;
            this.color = color;
            this.duration = duration;
            t = 0f;
            shown = false;
            return this;
        }

        static void Dress(WorldText label)
        {
            label.font = InkStyle.Hand;
            label.bold = true;
            label.alignment = TextAlign.Center;
            label.outlineWidth = TextOutline;
            label.outlineColor = GameTheme.I.paper;
            label.sortingOrder = TextSortingOrder;
        }

        protected override bool Step()
        {
            if (!shown)
            {
                if (!obj.IsAlive) return false;
                obj.SetActive(true);
                shown = true;
            }
            if (t < duration && obj.IsAlive)
            {
                t += Time.UnscaledDeltaTime;
                float u = MathF.Min(t / duration, 1f);
                obj.Transform.Position = start + new Vector3(0f, TextRiseAt(u), 0f);
                float s = TextScaleAt(u);
                obj.Transform.LocalScale = new Vector3(s, s, s);
                label.color = color with { A = TextAlphaAt(u) };
                return true;
            }
            if (obj.IsAlive) obj.SetActive(false);
            return false;
        }
    }
}
