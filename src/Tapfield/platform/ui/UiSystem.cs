using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.UI;

/// <summary>The world's live canvases, and the pointer's first raycaster: the topmost UI target wins.</summary>
public sealed class UiSystem : IPointerRaycaster
{
    private readonly List<Canvas> canvases = new(32);

    private UiSystem() { }

    public int Order => 0;

    /// <summary>Enabled canvases, lowest sorting order first (the drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public static UiSystem Of(World world)
    {
        var ui = world.Services.Get<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem();
            world.Services.Set(ui);
            world.Pointer.AddRaycaster(ui);
        }
        return ui;
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        // Sorted in place, stable (canvases of equal order keep their creation order), so a card or an
        // advert coming up allocates nothing.
        for (int i = 1; i < canvases.Count; i++)
        {
            var moving = canvases[i];
            int j = i - 1;
            for (; j >= 0 && canvases[j].sortingOrder > moving.sortingOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = moving;
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public SceneObject? Raycast(Vector2 screenPoint, out bool blocks)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = Hit(canvases[i].gameObject, screenPoint);
            if (hit is not null)
            {
                blocks = true;
                return hit;
            }
        }
        blocks = false;
        return null;
    }

    // Children draw over their parent and later siblings over earlier ones, so test in reverse.
    private static SceneObject? Hit(SceneObject obj, Vector2 point)
    {
        if (!obj.activeInHierarchy) return null;
        var kids = obj.transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = Hit(kids[i].gameObject, point);
            if (hit is not null) return hit;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { raycastTarget: true, isActiveAndEnabled: true } g && g.rectTransform.WorldRect.Contains(point))
                return obj;
        return null;
    }

    /// <summary>Centre of a UI object in reference pixels, for scripts that click by name.</summary>
    public static Vector2? CentreOf(SceneObject obj) => obj.GetComponent<RectTransform>()?.WorldRect.center;
}
