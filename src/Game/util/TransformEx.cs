using Engine;

namespace Kernel;

public static class TransformEx
{
    /// <summary>
    /// Destroys every child present at the call, once each: at the end of the frame while playing (the children
    /// stay attached until then), at once outside play.
    /// </summary>
    public static void RemoveChildren(this Transform transform)
    {
        var children = transform.Children.ToArray();
        foreach (var child in children)
        {
            EngineObject.Destroy(child.Entity);
        }
    }
}
