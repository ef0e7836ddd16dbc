using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Levels;

/// <summary>Turning limits for the figures a player steers.</summary>
internal static class Heading
{
    /// <summary>
    /// Holds the yaw within [<paramref name="min"/>, <paramref name="max"/>], reading a yaw past 180 as
    /// negative (Euler angles read back in [0, 360)); pitch and roll stay.
    /// </summary>
    public static void ClampYaw(Transform transform, float min, float max)
    {
        var e = transform.eulerAngles;
        float yaw = e.Y > 180 ? e.Y - 360 : e.Y;
        yaw = Math.Clamp(yaw, min, max);
        transform.eulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
