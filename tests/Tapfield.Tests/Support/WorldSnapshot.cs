/*
 * Flattens a world into text that can be compared as a string, walking depth first from each root
 * so that lines follow the scene's own order.
 */
using System.Globalization;
using System.Text;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Support;

public static class WorldSnapshot
{
    /// <summary>Every active object's path and place, to the last bit, and the game time.</summary>
    public static string Of(World world)
    {
        var s = new StringBuilder();
        void Walk(SceneObject o)
        {
            // Returning here also leaves out everything below an inactive object.
            if (!o.activeInHierarchy) return;
            var p = o.transform.position;
            // R writes digits that parse back to the same value.
            s.Append(CultureInfo.InvariantCulture, $"{o.Path} {p.X:R} {p.Y:R} {p.Z:R}\n");
            foreach (var c in o.transform.Children) Walk(c.gameObject);
        }
        foreach (var r in world.Roots) Walk(r);
        s.Append(CultureInfo.InvariantCulture, $"time {world.Time.timeAsDouble:R}\n");
        return s.ToString();
    }
}
