using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Engine.UI;

namespace Quarvel.Engine.Automation;

/// <summary>
/// Finds objects for scripts by a path matched from its end: "GameStartPanel/PlayAgainButton" names
/// the first active object, in hierarchy order, whose path ends with those names; "#i" stands for
/// child number i of its parent.
/// </summary>
public static class ObjectPath
{
    public static SceneObject? FindActive(Scene scene, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in scene.Roots)
            if (Search(root, parts) is { } found) return found;
        return null;
    }

    private static SceneObject? Search(SceneObject obj, string[] parts)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (EndsWith(obj, parts)) return obj;
        foreach (var child in obj.Children)
            if (Search(child, parts) is { } found) return found;
        return null;
    }

    private static bool EndsWith(SceneObject obj, string[] parts)
    {
        SceneObject? node = obj;
        for (int i = parts.Length - 1; i >= 0; i--, node = node.Parent)
        {
            if (node is null || !Matches(node, parts[i])) return false;
        }
        return true;
    }

    private static bool Matches(SceneObject node, string part) =>
        part.StartsWith('#') && int.TryParse(part.AsSpan(1), out int index)
            ? node.Parent is { } p && p.Children.Count > index && p.Children[index] == node
            : node.Name == part;

    /// <summary>
    /// Where an object is on the screen, in pixels from the lower-left corner: the rectangle of a UI
    /// element, or a sprite projected through the camera that draws it (the main camera first).
    /// </summary>
    public static RectF? ScreenRect(SceneObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rt) return rt.ScreenRect;
        if (obj.GetComponent<SpriteRenderer>() is { Sprite: { } sprite } && CameraFor(obj) is { } camera)
        {
            var at = camera.WorldToScreenPoint(obj.Position);
            var scale = obj.LossyScale;
            float w = sprite.WorldSize.X * scale.X * camera.PixelsPerUnit, h = sprite.WorldSize.Y * scale.Y * camera.PixelsPerUnit;
            return new RectF(at.X - w / 2, at.Y - h / 2, w, h);
        }
        return null;
    }

    private static Camera? CameraFor(SceneObject obj)
    {
        var scene = obj.Scene;
        if (scene.MainCamera is { } main && main.Draws(obj.Layer)) return main;
        foreach (var c in scene.Cameras)
            if (c.Draws(obj.Layer)) return c;
        return null;
    }
}
