using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Physics;
using Quarvel.Engine.Rendering;

namespace Quarvel.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static Ray Down(float x, float y) => new(new Vector3(x, y, -10), Vector3.UnitZ);

    private static List<RaycastHit> Cast(Scene scene, Ray ray)
    {
        var hits = new List<RaycastHit>();
        scene.Physics.RaycastAll(ray, hits);
        return hits;
    }

    private static T Place<T>(Scene scene, string name, float x, float y, float z = 0) where T : Collider, new()
    {
        var collider = scene.Add<T>(name);
        collider.SceneObject.LocalPosition = new Vector3(x, y, z);
        return collider;
    }

    // Object at (2, 1), turned by the angle, scaled; a box of 2 × 1 or a circle of radius 0.5, both shifted by the offset.
    [Theory]
    [InlineData("box", 0f, 1f, 0f, 0f, 2.9f, 1.4f, true)]
    [InlineData("box", 0f, 1f, 0f, 0f, 3.1f, 1f, false)]
    [InlineData("box", 0f, 1f, 0f, 0f, 2f, 1.6f, false)]
    [InlineData("box", 90f, 1f, 0f, 0f, 2f, 1.9f, true)]
    [InlineData("box", 90f, 1f, 0f, 0f, 2.9f, 1f, false)]
    [InlineData("box", 0f, 2f, 0f, 0f, 3.9f, 1.9f, true)]
    [InlineData("box", 0f, 1f, 1f, 0f, 3.9f, 1f, true)]
    [InlineData("box", 0f, 1f, 1f, 0f, 1.1f, 1f, false)]
    [InlineData("circle", 0f, 1f, 0f, 0f, 2.3f, 1.3f, true)]
    [InlineData("circle", 0f, 1f, 0f, 0f, 2.4f, 1.4f, false)]
    [InlineData("circle", 0f, 3f, 0f, 0f, 3.4f, 1f, true)]
    [InlineData("circle", 0f, 1f, 0f, -1f, 2f, 0.1f, true)]
    [InlineData("circle", 0f, 1f, 0f, -1f, 2f, 1f, false)]
    public void Box_and_circle_colliders_are_hit_inside_their_shape_in_the_objects_own_space(
        string shape, float angle, float scale, float offsetX, float offsetY, float x, float y, bool hit)
    {
        var scene = TestScene.Create();
        Collider collider = shape == "box" ? scene.Add<BoxCollider>("Shape") : scene.Add<CircleCollider>("Shape");
        if (collider is BoxCollider box) box.Size = new Vector2(2, 1);
        collider.Offset = new Vector2(offsetX, offsetY);
        var obj = collider.SceneObject;
        obj.LocalPosition = new Vector3(2, 1, 0);
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        obj.LocalScale = new Vector3(scale, scale, 1);
        scene.Start();

        Assert.Equal(hit, Cast(scene, Down(x, y)).Count == 1);
    }

    [Fact]
    public void Every_hit_is_reported_nearest_first_with_its_distance_point_and_tag()
    {
        var scene = TestScene.Create();
        Place<BoxCollider>(scene, "Far", 0, 0, 3).SceneObject.Tag = "far";
        Place<CircleCollider>(scene, "Near", 0, 0, -2).SceneObject.Tag = "near";
        Place<BoxCollider>(scene, "Middle", 0, 0, 1).SceneObject.Tag = "middle";
        Place<BoxCollider>(scene, "Elsewhere", 5, 5, 0);
        Place<BoxCollider>(scene, "Behind", 0, 0, -20);
        scene.Start();

        var hits = Cast(scene, Down(0.1f, 0.2f));

        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.Tag));
        Assert.Equal(new[] { 8f, 11f, 13f }, hits.Select(h => h.Distance));
        Assert.Equal(new Vector3(0.1f, 0.2f, 1), hits[1].Point);
        Assert.Equal("Middle", hits[1].SceneObject.Name);
    }

    [Fact]
    public void Colliders_at_the_same_distance_keep_the_order_they_became_active_in()
    {
        var scene = TestScene.Create();
        var names = new[] { "C", "A", "D", "B" };
        foreach (var name in names) Place<BoxCollider>(scene, name, 0, 0);
        scene.Start();

        Assert.Equal(names, Cast(scene, Down(0, 0)).Select(h => h.SceneObject.Name));
    }

    [Theory]
    [InlineData("off")]
    [InlineData("hide")]
    [InlineData("hideParent")]
    [InlineData("destroy")]
    public void Inactive_and_switched_off_colliders_are_not_hit_and_come_back_when_active(string how)
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        var collider = scene.Add<BoxCollider>("Box", parent);
        scene.Start();

        switch (how)
        {
            case "off": collider.Enabled = false; break;
            case "hide": collider.SceneObject.SetActive(false); break;
            case "hideParent": parent.SetActive(false); break;
            case "destroy": collider.SceneObject.Destroy(); break;
        }
        Assert.Empty(Cast(scene, Down(0, 0)));

        collider.Enabled = true;
        collider.SceneObject.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(how == "destroy" ? 0 : 1, Cast(scene, Down(0, 0)).Count);
    }

    [Fact]
    public void A_collider_on_an_object_inactive_at_start_is_hit_once_the_object_is_shown()
    {
        var scene = TestScene.Create();
        var collider = scene.Add<CircleCollider>("Circle");
        collider.SceneObject.SetActive(false);
        scene.Start();
        Assert.Empty(Cast(scene, Down(0, 0)));

        collider.SceneObject.SetActive(true);

        Assert.Single(Cast(scene, Down(0, 0)));
    }

    [Fact]
    public void A_collider_whose_sprite_drawing_is_off_is_still_hit()
    {
        var scene = TestScene.Create();
        var card = scene.Add<BoxCollider>("Card").SceneObject;
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(new Texture("t", 4, 4), pixelsPerUnit: 4);
        scene.Start();

        sprite.Enabled = false;

        Assert.Single(Cast(scene, Down(0, 0)));
    }

    [Fact]
    public void A_cloned_collider_is_hit_as_well_as_its_original()
    {
        var scene = TestScene.Create();
        var collider = Place<BoxCollider>(scene, "Card", 0, 0);
        scene.Start();

        var copy = collider.SceneObject.Clone(null);
        copy.LocalPosition = new Vector3(0, 0, 2);

        Assert.Equal(new[] { collider.SceneObject, copy }, Cast(scene, Down(0, 0)).Select(h => h.SceneObject));
    }

    [Fact]
    public void The_ray_through_a_sprites_screen_point_hits_its_collider()
    {
        var scene = TestScene.Create(width: 540, height: 960);
        var camera = scene.Add<Camera>("Camera");
        camera.SceneObject.LocalPosition = new Vector3(0, 0, -10);
        var target = Place<CircleCollider>(scene, "Target", 1.5f, -2f);
        scene.Start();

        var screen = camera.WorldToScreenPoint(target.SceneObject.Position);
        var hits = Cast(scene, camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)));

        Assert.Equal(target, Assert.Single(hits).Collider);
        Assert.Equal(10f, hits[0].Distance, 1e-4f);
    }

    [Fact]
    public void The_hit_list_is_cleared_before_it_is_filled()
    {
        var scene = TestScene.Create();
        Place<BoxCollider>(scene, "Box", 0, 0);
        scene.Start();
        var hits = new List<RaycastHit>();

        scene.Physics.RaycastAll(Down(0, 0), hits);
        scene.Physics.RaycastAll(Down(9, 9), hits);

        Assert.Empty(hits);
    }
}
