namespace Quillmere.Engine.Ads;

/// <summary>A banner's strip on the network's canvas.</summary>
internal sealed class AdStrip
{
    public AdStrip(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    public void SetVisible(bool visible) { if (Root.IsAlive) Root.SetActive(visible); }

    public void Remove() { if (Root.IsAlive) SceneObject.Destroy(Root); }
}
