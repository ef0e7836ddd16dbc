/*
 * Turns each frame's latched pointer state into down, drag and up calls on scene objects. Process
 * asks the raycasters what is under the pointer, then climbs from that hit to the nearest object
 * with an active pointer component, which becomes the owner of the press. The owner is kept
 * between frames, so drags and the release reach it even after the pointer has left it. Input must
 * be latched before Process runs.
 */
using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Input;

/// <summary>
/// Routes the finger to objects: a press goes to the nearest object (or ancestor) with a pointer
/// handler under it; drag and release follow that press wherever the pointer goes.
/// </summary>
public sealed class PointerEvents
{
    private readonly World world;
    private readonly List<IPointerRaycaster> raycasters = [];
    /// <summary>
    /// One instance is refilled each frame and handed to every handler, so a handler that keeps it
    /// sees later values.
    /// </summary>
    private readonly PointerEventData data = new();
    private SceneObject? pressed;

    internal PointerEvents(World world) => this.world = world;

    /// <summary>The object under the pointer this frame (for hover feedback).</summary>
    public SceneObject? Hovered { get; private set; }

    public SceneObject? Pressed => pressed;

    public void AddRaycaster(IPointerRaycaster r)
    {
        raycasters.Add(r);
        // Raycasters of equal order get no guaranteed sequence, since List.Sort is not stable.
        raycasters.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveRaycaster(IPointerRaycaster r) => raycasters.Remove(r);

    /// <summary>The topmost object hit at a screen point, or null.</summary>
    public SceneObject? RaycastAll(Vector2 point)
    {
        foreach (var r in raycasters)
        {
            var hit = r.Raycast(point, out bool blocks);
            // A blocking raycaster ends the search even without a hit, so null can mean covered as
            // well as empty.
            if (hit is not null || blocks) return hit;
        }
        return null;
    }

    internal void Process()
    {
        var input = world.Input;
        if (raycasters.Count == 0) return;
        Hovered = RaycastAll(input.mousePosition);
        data.position = input.mousePosition;
        data.delta = input.mousePosition - input.previousPosition;
        data.pointerCurrent = Hovered;

        // Skips the frame of the press, so a new owner gets its down before any drag.
        if (pressed is not null && input.IsHeld && !input.pressedThisFrame)
        {
            if (pressed) Send(pressed, Moment.OnPointerDrag);
            else pressed = null;
        }

        if (input.pressedThisFrame)
        {
            pressed = HandlerOf(Hovered);
            data.pressPosition = input.mousePosition;
            data.pointerPress = pressed;
            if (pressed is not null) Send(pressed, Moment.OnPointerDown);
        }

        if (input.releasedThisFrame && pressed is not null)
        {
            var target = pressed;
            // Cleared before the call, so a handler that reads Pressed during the release sees
            // null.
            pressed = null;
            if (target) Send(target, Moment.OnPointerUp);
        }
    }

    private static SceneObject? HandlerOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isActiveAndEnabled && ComponentCatalog.Of(list[i]).Has(MomentSet.Pointer)) return o;
        }
        return null;
    }

    private void Send(SceneObject target, Moment moment)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !ComponentCatalog.Of(c).Has(MomentSet.Pointer)) continue;
            world.GuardPointer(c, moment, data);
        }
    }
}
