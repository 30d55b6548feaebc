using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quillmere.Engine.Physics;

/// <summary>
/// When a scene's solver is dropped for a fresh one, the fresh one takes over what the old one had grown to:
/// its contacts (spare and live, whose bodies go with the old solver) as spares, and its island scratch. The
/// next level's first touches and solves then allocate nothing, as they would in one long-lived solver.
/// </summary>
internal static class SolverCarryOver
{
    // Spare contacts a fresh solver starts with at least: a level has a handful touching at once, and a new
    // most-at-once late in play would otherwise make one then.
    public const int SpareContacts = 32;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    static extern ref ContactListHead Spares(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    static extern void SetNext(Contact contact, Contact? next);

    // Clears a contact's fixtures and pair, as the solver does before keeping one as a spare.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Destroy")]
    static extern void Clear(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Island")]
    static extern void SetIsland(AWorld world, Island island);

    public static void Carry(AWorld from, AWorld to)
    {
        var spare = Spares(to.ContactManager);
        var oldSpare = Spares(from.ContactManager);
        for (var c = oldSpare.Next; c != null && c != oldSpare;)
        {
            var next = c.Next;
            Push(spare, c);
            c = next;
        }
        var live = from.ContactManager.ContactList;
        for (var c = live.Next; c != null && c != live;)
        {
            var next = c.Next;
            Clear(c); // so the old scene's colliders are not kept alive through it
            Push(spare, c);
            c = next;
        }
        SetIsland(to, from.Island);
        int count = 0;
        for (var c = spare.Next; c != null && c != spare; c = c.Next) count++;
        for (; count < SpareContacts; count++) Push(spare, NewContact(null, 0, null, 0));
    }

    // A spare is taken from the front and every field set again when it is reused.
    static void Push(ContactListHead spare, Contact c)
    {
        SetNext(c, spare.Next);
        SetNext(spare, c);
    }
}
