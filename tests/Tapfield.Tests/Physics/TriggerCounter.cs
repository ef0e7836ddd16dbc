/*
 * Adds one to a plain integer on each trigger enter, ignoring which object entered.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Physics;

/// <summary>Counts trigger enters without allocating.</summary>
public sealed class TriggerCounter : Component
{
    internal int enters;

    protected override void OnTriggerEnter(SceneObject other) => enters++;
}
