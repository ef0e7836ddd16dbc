/*
 * Creates scene objects under a given parent and attaches the layout and graphic components they
 * need. Image and Text start from Node, which places the rectangle, and Button starts from Image,
 * so its picture and its click handling sit on one object. Colours left out of Image and Text
 * become white.
 */
using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>Small builders that keep scene and level templates about layout, not plumbing.</summary>
public static class UiKit
{
    public static SceneObject Node(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        // Both anchors meet at one point, so the size given is the final size, whatever the parent
        // measures.
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        return o;
    }

    public static SceneObject FullNode(World world, SceneObject parent, string name)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Fill();
        return o;
    }

    public static Image Image(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = Node(world, parent, name, anchor, offset, size).AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        // Off unless asked for, so a decorative picture does not take the hit from what lies
        // beneath it.
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Text(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, float fontSize, Color? color = null, bool outline = false)
    {
        var t = Node(world, parent, name, anchor, offset, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.white;
        t.outline = outline;
        return t;
    }

    /// <summary>A button whose picture takes the pointer; its label (if any) is a child.</summary>
    public static Button Button(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        Sprite? sprite, Color color, string? label = null, float fontSize = 64)
    {
        var img = Image(world, parent, name, anchor, offset, size, sprite, color, raycast: true);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // UiSystem tests children before their parent, but the Text constructor turns
        // raycastTarget off, so a press on the label still lands on the button's own object.
        if (label is not null)
            Text(world, img.gameObject, name + "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, fontSize, Color.white, outline: true);
        return b;
    }
}
