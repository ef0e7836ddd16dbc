/*
 * Builds a simple level from primitive shapes under one root named after the title, and returns
 * that root so the whole level can be handled as one object. It brings its own camera, which looks
 * down the floor at three props with the title floating above them.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Scene;

/// <summary>A labelled stand-in for a challenge that has not been built yet: ground, props, camera, name.</summary>
public static class PlaceholderLevel
{
    public static SceneObject Build(World world, string title, Color ground, Color accent)
    {
        var root = world.CreateObject(title);

        var cam = world.CreateObject("Camera", root);
        cam.transform.position = new Vector3(0, 7, -10);
        cam.transform.LookAt(new Vector3(0, 0, 5));
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x9BC9EE);

        var floor = world.CreateObject("Ground", root);
        var floorShape = floor.AddComponent<ShapeRenderer>();
        floorShape.shape = ShapeKind.Plane;
        floorShape.size = new Vector3(14, 1, 30);
        floorShape.color = ground;

        for (int i = 0; i < 3; i++)
        {
            var prop = world.CreateObject($"Prop{i + 1}", root);
            // Half the prop's size of 1.5 is 0.75, so each one rests on the ground at height 0.
            // The props stand at x -3, 0 and 3; i % 2 pushes the middle one, the sphere, back to z
            // 8 while the boxes stay at 6.
            prop.transform.position = new Vector3(-3 + 3 * i, 0.75f, 6 + 2 * (i % 2));
            var s = prop.AddComponent<ShapeRenderer>();
            s.shape = i == 1 ? ShapeKind.Sphere : ShapeKind.Box;
            s.size = new Vector3(1.5f);
            s.color = accent;
        }

        var label = world.CreateObject("Label", root);
        label.transform.position = new Vector3(0, 3.5f, 6);
        var l = label.AddComponent<Label3D>();
        l.text = title;
        l.fontSize = 80;
        return root;
    }
}
