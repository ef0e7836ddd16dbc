using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render;

/// <summary>What is live to draw this frame; renderers read it instead of walking the scene.</summary>
public sealed class RenderRegistry
{
    public List<Camera> Cameras { get; } = [];
    // Sized for the busiest level with its particles, so no shape shown in play grows the list.
    public List<ShapeRenderer> Shapes { get; } = new(4096);
    public List<Label3D> Labels { get; } = [];

    public static RenderRegistry Of(World world)
    {
        var r = world.Services.Get<RenderRegistry>();
        if (r is null)
        {
            r = new RenderRegistry();
            world.Services.Set(r);
        }
        return r;
    }

    /// <summary>
    /// Takes one out by reference. <see cref="List{T}.Remove"/> would make the type's default
    /// comparer the first time, in the played frame that first hides a shape.
    /// </summary>
    internal static void Drop<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>The enabled camera with the highest depth (latest enabled on a tie).</summary>
    public Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best is null || c.depth >= best.depth) best = c;
            return best;
        }
    }
}
