using System.Collections;
using Quillmere.Engine.Physics;

namespace Quillmere.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks at fixed moments: Awake when the object is
/// first active, OnEnable/OnDisable as it turns on and off, Start before its first frame, then Update,
/// LateUpdate and FixedUpdate, contact hooks after a physics step, OnDestroy when it goes.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, enabledState, started, startQueued, destroyed, markedForDestroy;
    internal ComponentHooks hooks = null!;
    internal SceneObject owner = null!;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;
    public string Tag => owner.Tag;
    public bool CompareTag(string tag) => owner.Tag == tag;

    /// <summary>Disabled components get no frame or physics hooks; their sequences keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.World.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner.ActiveInHierarchy;

    /// <summary>False once destroyed (or marked for destruction at the end of this frame).</summary>
    public bool IsAlive => !destroyed && !markedForDestroy;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger collider of this object (or of the other) began touching another collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A solid collider of this object began touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Runs an iterator as a sequence across frames; it runs at once to its first yield.</summary>
    public Sequence StartSequence(IEnumerator routine) => owner.World.Sequences.Start(this, routine);

    /// <summary>
    /// Makes the sequence a routine of this component will run in, without running it, so even its first
    /// start in play allocates nothing. A routine that is never prepared gets its sequence on first start.
    /// </summary>
    public void PrepareSequence(Routine routine) => owner.World.Sequences.Prepare(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => owner.World.Sequences.StopAll(this);

    /// <summary>Marks this component for destruction at the end of the frame.</summary>
    public static void Destroy(Component? c) => c?.owner.World.MarkForDestroy(c);

    public override string ToString() => $"{owner?.Name ?? "?"} ({GetType().Name})";
}
