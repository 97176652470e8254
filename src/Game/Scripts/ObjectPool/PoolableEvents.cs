using Tinker;

/// <summary>A part of a pooled object that wants to hear when its object is taken out and put back.</summary>
public abstract class PoolableEvents : Component
{
    public abstract void OnPooled();

    public virtual void OnLoaded() { }
}
