using System.Numerics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Turrets;

/// <summary>The one place the tests reach into the barrier: giving it an area and reading the ripples it made.</summary>
static class BarrierProbe
{
    public static void SetArea(BoundaryField field, RectF inner)
    {
        field.inner = inner;
        field.hasArea = true;
    }

    public static IReadOnlyList<(Vector2 at, Vector2 normal)> Ripples(BoundaryField field) => field.ripples;
}
