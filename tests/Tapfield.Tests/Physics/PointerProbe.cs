/*
 * Counts the pointer presses its object receives, for tests to read.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Tests.Physics;

public sealed class PointerProbe : Component
{
    internal int downs;

    protected override void OnPointerDown(PointerEventData e) => downs++;
}
