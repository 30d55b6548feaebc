using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// Every live object of a world in hierarchy order (parents before their children, siblings in order), the
/// active scene first. Walked in place with a pooled index stack, so a foreach over it allocates nothing; an
/// object that does not count (destroyed, or inactive when inactive ones are left out) is passed over with
/// everything under it.
/// </summary>
public readonly struct SceneObjectWalk : IEnumerable<SceneObject>
{
    readonly World world;
    readonly bool includeInactive;

    internal SceneObjectWalk(World world, bool includeInactive)
    {
        this.world = world;
        this.includeInactive = includeInactive;
    }

    public Enumerator GetEnumerator() => new(world, includeInactive);

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        readonly World world;
        readonly bool includeInactive;
        int scene, nextRoot, depth;
        // Index of the child taken at each level below the root being walked.
        int[]? path;
        Transform? current;

        internal Enumerator(World world, bool includeInactive)
        {
            this.world = world;
            this.includeInactive = includeInactive;
            scene = nextRoot = depth = 0;
            path = null;
            current = null;
        }

        public readonly SceneObject Current => current!.SceneObject;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (true)
            {
                var t = current == null ? NextRoot() : Next(current, descend: true);
                if (current == null && t == null) return false;
                while (t != null && !Counts(t.SceneObject)) t = Next(t, descend: false);
                current = t;
                if (t != null) return true;
            }
        }

        readonly bool Counts(SceneObject o) => !o.destroyed && (includeInactive || o.ActiveInHierarchy);

        Transform? NextRoot()
        {
            depth = 0;
            while (scene < World.LiveSceneCount)
            {
                var roots = world.LiveScene(scene).RootObjects;
                if (nextRoot < roots.Count) return roots[nextRoot++].Transform;
                scene++;
                nextRoot = 0;
            }
            return null;
        }

        /// <summary>The next object after <paramref name="t"/> under the same root, into its children or not; null when the root is done.</summary>
        Transform? Next(Transform t, bool descend)
        {
            if (descend && t.children.Count > 0)
            {
                Push(0);
                return t.children[0];
            }
            while (depth > 0)
            {
                var parent = t.Parent;
                if (parent == null) break;
                int i = path![depth - 1] + 1;
                if (i < parent.children.Count)
                {
                    path[depth - 1] = i;
                    return parent.children[i];
                }
                depth--;
                t = parent;
            }
            return null;
        }

        void Push(int index)
        {
            if (path == null) path = PathStacks.Rent(16);
            else if (depth == path.Length)
            {
                var bigger = PathStacks.Rent(path.Length * 2);
                Array.Copy(path, bigger, depth);
                PathStacks.Return(path);
                path = bigger;
            }
            path[depth++] = index;
        }

        public void Reset()
        {
            scene = nextRoot = depth = 0;
            current = null;
        }

        public void Dispose()
        {
            if (path != null) PathStacks.Return(path);
            path = null;
        }
    }
}

/// <summary>
/// The walks' index stacks, kept per thread. Not the runtime's shared pool: a full collection may empty that,
/// and the next walk in play would allocate again.
/// </summary>
static class PathStacks
{
    [ThreadStatic] static int[][]? free;
    [ThreadStatic] static int count;

    public static int[] Rent(int length)
    {
        var f = free;
        for (int i = count - 1; i >= 0; i--)
        {
            var a = f![i];
            if (a.Length < length) continue;
            f[i] = f[--count];
            f[count] = null!;
            return a;
        }
        return new int[length];
    }

    public static void Return(int[] stack)
    {
        free ??= new int[4][];
        if (count == free.Length) Array.Resize(ref free, count * 2);
        free[count++] = stack;
    }
}
