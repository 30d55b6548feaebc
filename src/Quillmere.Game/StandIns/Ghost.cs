using Quillmere.Engine;

namespace Quillmere.Game.Ship;

/// <summary>Stand-in for the rocket: the registry and the dash readiness the HUD reads.</summary>
public class Ghost : Component
{
    static Ghost? instance;

    static Ghost() => EngineServices.Resetting += () => instance = null;

    public static Ghost? Instance => instance != null && instance.IsAlive ? instance : null;

    public float dashCooldown = 2f;
    public bool isDashOnCooldown;
    /// <summary>Game time when the dash is ready again.</summary>
    public float cooldownEnd;

    public float DashReady01
    {
        get
        {
            if (!isDashOnCooldown) return 1f;
            float r = (cooldownEnd - Time.Now) / MathF.Max(dashCooldown, 0.01f);
            return r < 0f ? 1f : 1f - MathF.Min(r, 1f);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
