namespace Somnia.Engine.Core;

/// <summary>Application-wide singletons: the first live one keeps its object across loads; a newcomer removes its own object.</summary>
public static class Singletons
{
    /// <summary>
    /// Call from Awake with the current instance. True when <paramref name="self"/> is to become the
    /// instance (its object is then kept across loads); false when a live one exists, in which case
    /// the newcomer's object is already gone.
    /// </summary>
    public static bool Claim<T>(T? current, T self) where T : Behaviour
    {
        var rt = self.Runtime;
        if (Component.Alive(current) && !ReferenceEquals(current, self))
        {
            rt.DestroyNow(self.SceneObject);
            return false;
        }
        rt.KeepAcrossLoads(self.SceneObject);
        return true;
    }
}
