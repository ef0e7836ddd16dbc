using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Input;

/// <summary>One press as its handlers see it.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 delta { get; internal set; }

    /// <summary>The object the press began on.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>What is under the pointer now (found by the raycasters), for a button's release test.</summary>
    public SceneObject? pointerCurrent { get; internal set; }
}
