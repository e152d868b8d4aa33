/*
 * Checks the scene's object tree: lookup by path, parents and child order, activity, cloning,
 * destruction and the transforms passed down from ancestors. Each test builds a small tree in a
 * fresh headless scene and reads it back through paths, child lists or world values. Where hooks
 * matter, a Journal collects the notes that Recorder components write to the scene's log, and Take
 * empties it between phases. Values that are merely copied are compared exactly, while computed
 * positions, scales and turned vectors go through AssertNear.
 */
using System.Numerics;
using Quarvel.Engine.Core;

namespace Quarvel.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    /// <summary>
    /// The greatest distance between two vectors that AssertNear lets pass, which leaves room for
    /// float rounding in matrices and quaternions.
    /// </summary>
    private const float Eps = 1e-4f;

    // ---- Hierarchy, paths, activity ----

    [Theory]
    [InlineData("Menu", "Menu")]
    [InlineData("Menu/Panel/Play", "Menu/Panel/Play")]
    [InlineData("Menu/Stats", "Menu/Stats")] // only the second root named Menu has it
    [InlineData("Menu/Panel/Missing", null)]
    [InlineData("Panel", null)]
    [InlineData("Menu/Play", null)]
    public void Find_follows_names_from_the_roots(string path, string? expectedPath)
    {
        // Two roots share the name Menu, the first with Panel/Play and the second with Stats.
        // "Menu/Stats" is found only if the search goes on to the second root after the first one
        // fails. "Panel" gives null because a path starts at a root, and "Menu/Play" because each
        // name must be a direct child of the one before.
        var scene = TestScene.Create();
        var menu = scene.CreateObject("Menu");
        scene.CreateObject("Play", scene.CreateObject("Panel", menu));
        scene.CreateObject("Stats", scene.CreateObject("Menu"));

        Assert.Equal(expectedPath, scene.Find(path)?.Path);
    }

    /// <summary>
    /// Both children are named Item, so the first in order wins until it is destroyed. No frame
    /// runs after Destroy, so Find has to skip the object by its destroyed state and not by its
    /// absence from the child list.
    /// </summary>
    [Fact]
    public void Find_from_an_object_follows_its_children_and_skips_destroyed_ones()
    {
        var scene = TestScene.Create();
        var root = scene.CreateObject("Root");
        var first = scene.CreateObject("Item", root);
        var second = scene.CreateObject("Item", root);
        var leaf = scene.CreateObject("Leaf", second);

        Assert.Same(first, root.Find("Item"));
        first.Destroy();
        Assert.Same(second, root.Find("Item"));
        Assert.Same(leaf, root.Find("Item/Leaf"));
        Assert.Equal("Root/Item/Leaf", leaf.Path);
    }

    [Fact]
    public void Children_keep_their_order_and_a_new_parent_takes_the_object_last()
    {
        var scene = TestScene.Create();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B");
        var x = scene.CreateObject("X", a);
        var y = scene.CreateObject("Y", a);
        var z = scene.CreateObject("Z", b);

        z.SetParent(a);
        // A move here would put X last and give Y, Z, X below.
        x.SetParent(a); // already its parent: no move

        Assert.Equal(new[] { x, y, z }, a.Children);
        Assert.Empty(b.Children);
        Assert.Same(a, z.Parent);

        y.SetParent(null);
        Assert.Null(y.Parent);
        // An object given no parent becomes a root and joins the end of the list, after A and B.
        Assert.Equal(new[] { a, b, y }, scene.Roots);
    }

    /// <summary>
    /// The three cases are an object under itself, under its grandchild and under its child. The
    /// checks after the throw make sure that the refusal comes before any change to the tree.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("A", "C")]
    [InlineData("B", "C")]
    public void SetParent_refuses_a_cycle_and_leaves_the_tree_as_it_was(string moved, string newParent)
    {
        var scene = TestScene.Create();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B", a);
        scene.CreateObject("C", b);

        Assert.Throws<InvalidOperationException>(() => scene.Find(PathOf(moved))!.SetParent(scene.Find(PathOf(newParent))));

        Assert.Equal("A/B/C", scene.Find("A/B/C")?.Path);
        Assert.Single(scene.Roots);

        // Turns the short name into the full path, as Find starts from the roots and would not
        // find "B" alone.
        static string PathOf(string name) => name switch { "A" => "A", "B" => "A/B", _ => "A/B/C" };
    }

    /// <summary>
    /// The local values stay and the world position changes: (1, 1) scaled by 2 is (2, 2), and
    /// adding the parent's (10, 20) gives (12, 22). Code that wants an object to stay where it is
    /// must set its position again after the move.
    /// </summary>
    [Fact]
    public void SetParent_keeps_the_local_transform()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        parent.LocalPosition = new Vector3(10, 20, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = scene.CreateObject("C");
        child.LocalPosition = new Vector3(1, 1, 0);

        child.SetParent(parent);

        Assert.Equal(new Vector3(1, 1, 0), child.LocalPosition);
        AssertNear(new Vector3(12, 22, 0), child.Position);
    }

    /// <summary>
    /// ActiveSelf is the object's own flag and ignores its ancestors. In the second case from the
    /// end the leaf's flag is still true while its hidden parent makes it inactive in the
    /// hierarchy.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void An_object_is_active_in_the_hierarchy_when_it_and_every_ancestor_are(bool root, bool middle, bool leaf, bool expected)
    {
        var scene = TestScene.Create();
        var r = scene.CreateObject("R");
        var m = scene.CreateObject("M", r);
        var l = scene.CreateObject("L", m);
        r.SetActive(root);
        m.SetActive(middle);
        l.SetActive(leaf);

        Assert.Equal(leaf, l.ActiveSelf);
        Assert.Equal(expected, l.ActiveInHierarchy);
    }

    // ---- Cloning ----

    private sealed class Linker : Component
    {
        /// <summary>
        /// The three properties cover the forms of reference that cloning has to redirect: an
        /// object, a component and an array of objects.
        /// </summary>
        public SceneObject? Target { get; set; }
        public Recorder? Peer { get; set; }
        public SceneObject?[] Cells { get; set; } = Array.Empty<SceneObject?>();
    }

    /// <summary>
    /// The source has an inactive child and a switched-off component, so a clone that fell back to
    /// the defaults for either flag would fail.
    /// </summary>
    [Fact]
    public void Clone_copies_the_tree_with_its_names_flags_transforms_and_components()
    {
        var scene = TestScene.Create();
        var source = scene.CreateObject("Card");
        source.Tag = "Tile";
        source.Layer = 5;
        source.LocalPosition = new Vector3(1, 2, 3);
        source.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        source.LocalScale = new Vector3(2, 3, 1);
        var face = scene.CreateObject("Face", source);
        face.SetActive(false);
        var back = scene.CreateObject("Back", source).AddComponent<Recorder>();
        back.Label = "back";
        back.Enabled = false;
        var parent = scene.CreateObject("Grid");

        var copy = source.Clone(parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal("Grid/Card", copy.Path);
        Assert.Equal(("Tile", 5), (copy.Tag, copy.Layer));
        // Compared exactly, since the local transform is copied and the new parent does not alter
        // it.
        Assert.Equal((source.LocalPosition, source.LocalRotation, source.LocalScale), (copy.LocalPosition, copy.LocalRotation, copy.LocalScale));
        Assert.Equal(new[] { "Face", "Back" }, copy.Children.Select(c => c.Name));
        Assert.False(copy.Find("Face")!.ActiveSelf);
        var backCopy = copy.Find("Back")!.GetComponent<Recorder>()!;
        Assert.NotSame(back, backCopy);
        Assert.Same(copy.Find("Back"), backCopy.SceneObject);
        Assert.Equal(("back", false), (backCopy.Label, backCopy.Enabled));
        Assert.Same(source, scene.Find("Card")); // the source stays where it was
    }

    /// <summary>
    /// A reference is redirected when its target lies within the cloned tree, be it the root, a
    /// child's component or a sibling's object. A target elsewhere, such as Outside, has no copy to
    /// point at and stays as it is.
    /// </summary>
    [Fact]
    public void Clone_points_references_inside_the_tree_at_the_copies_and_keeps_outside_ones()
    {
        var scene = TestScene.Create();
        var outside = scene.Add<Recorder>("Outside");
        var source = scene.CreateObject("Prefab");
        var inner = scene.Add<Recorder>("Inner", source);
        var linker = source.AddComponent<Linker>();
        linker.Target = source;
        linker.Peer = inner;
        var outer = scene.Add<Linker>("Outer");
        outer.Target = inner.SceneObject;
        outer.Peer = outside;
        // Has to move under the source before the clone is made, or it would not be copied.
        // Outside remains a root of its own.
        outer.SceneObject.SetParent(source);

        var copy = source.Clone(null);

        var copiedLinker = copy.GetComponent<Linker>()!;
        Assert.Same(copy, copiedLinker.Target);
        Assert.Same(copy.Find("Inner")!.GetComponent<Recorder>(), copiedLinker.Peer);
        var copiedOuter = copy.Find("Outer")!.GetComponent<Linker>()!;
        Assert.Same(copy.Find("Inner"), copiedOuter.Target);
        Assert.Same(outside, copiedOuter.Peer);
        // The originals are untouched.
        Assert.Same(source, linker.Target);
        Assert.Same(inner, linker.Peer);
    }

    [Fact]
    public void Clone_points_references_held_in_arrays_at_the_copies()
    {
        var scene = TestScene.Create();
        var grid = scene.CreateObject("Grid");
        var cells = new[] { scene.CreateObject("Cell0", grid), scene.CreateObject("Cell1", grid) };
        var linker = grid.AddComponent<Linker>();
        linker.Cells = cells;

        var copy = grid.Clone(null);

        var copied = copy.GetComponent<Linker>()!.Cells;
        // The copy needs an array of its own: writing the new cells into a shared one would also
        // redirect the source's linker, which the last check guards.
        Assert.NotSame(cells, copied);
        Assert.Equal(new[] { copy.Find("Cell0"), copy.Find("Cell1") }, copied);
        Assert.Equal(new[] { grid.Find("Cell0"), grid.Find("Cell1") }, linker.Cells);
    }

    /// <summary>
    /// In a started scene Clone runs the hooks before it returns, all creations first, the inactive
    /// Hidden among them, and then the activations without it.
    /// </summary>
    [Fact]
    public void Clone_after_start_runs_the_creation_hooks_of_the_copy_at_once_then_activates_its_active_part()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var source = scene.Add<Recorder>("Src").SceneObject;
        scene.Add<Recorder>("Hidden", source).SceneObject.SetActive(false);
        scene.Add<Recorder>("Shown", source);
        scene.Start();
        scene.Step();
        journal.Take();

        var copy = source.Clone(null);
        // Too late for the hooks that ran inside Clone, so those notes carry the source's name
        // "Src" and only the later ones say "Copy".
        copy.Name = "Copy";

        Assert.Equal("Src:create Hidden:create Shown:create Src:activate Shown:activate", journal.Take());
        scene.Step();
        // Only the copies get a first frame, as the originals had theirs in the earlier step.
        // Hidden's copy is inactive and is left out.
        Assert.StartsWith("Copy:first Shown:first Src:frame", journal.Take());
    }

    /// <summary>
    /// Before the start Clone runs no hooks, so the new name is in place by the time they do run,
    /// and the notes read "B" where the test above reads "Src".
    /// </summary>
    [Fact]
    public void Clone_before_start_is_created_with_the_rest_of_the_scene()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var source = scene.Add<Recorder>("A").SceneObject;
        source.Clone(null).Name = "B";

        Assert.Equal("", journal.Take());
        scene.Start();
        Assert.Equal("A:create B:create A:activate B:activate", journal.Take());
    }

    // ---- Destroying ----

    [Fact]
    public void Destroy_deactivates_the_subtree_at_once_and_removes_it_at_the_end_of_the_frame()
    {
        var scene = TestScene.Create();
        var journal = new Journal(scene);
        var parent = scene.CreateObject("P");
        var doomed = scene.Add<Recorder>("D", parent).SceneObject;
        scene.Add<Recorder>("E", doomed);
        scene.Add<Recorder>("After", parent);
        scene.Start();
        scene.Step();
        journal.Take();

        // The last sibling destroys D after D and E have had their per-frame hooks. Both are
        // deactivated on the spot, parent first, and so miss the after-frame hooks of that same
        // frame.
        parent.Find("After")!.GetComponent<Recorder>()!.DuringFrame = () => doomed.Destroy();
        scene.Input.BeginFrame();
        scene.Frame(0.1f);

        Assert.Equal("D:frame E:frame After:frame D:deactivate E:deactivate After:after", journal.Take());
        Assert.True(doomed.IsDestroyed);
        Assert.False(doomed.ActiveInHierarchy);
        Assert.DoesNotContain(doomed, parent.Children);
        Assert.Null(parent.Find("D"));
    }

    /// <summary>
    /// Destruction has two stages: Find stops seeing the object at once, while Children and Roots
    /// hold it until a frame has run. Code that walks those lists can meet destroyed objects.
    /// </summary>
    [Fact]
    public void A_destroyed_object_stays_in_its_parent_until_the_frame_ends()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        var doomed = scene.CreateObject("D", parent);
        var root = scene.CreateObject("R");
        scene.Step();

        doomed.Destroy();
        root.Destroy();

        Assert.Contains(doomed, parent.Children);
        Assert.Null(parent.Find("D"));
        Assert.Null(scene.Find("R"));
        scene.Step();
        Assert.Empty(parent.Children);
        Assert.Equal(new[] { parent }, scene.Roots);
    }

    // ---- Transforms ----

    [Theory]
    // parent position, parent angle (degrees about z), parent scale, child local position, expected world position
    [InlineData(0f, 0f, 0f, 1f, 1f, 2f, 1f, 2f)]
    [InlineData(10f, -5f, 0f, 1f, 1f, 2f, 11f, -3f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 2f, 1f, 2f, 2f, 4f)]
    [InlineData(5f, 5f, 90f, 2f, 1f, 0f, 5f, 7f)]
    [InlineData(5f, 5f, 180f, 0.5f, 2f, 2f, 4f, 4f)]
    public void World_position_applies_the_parents_scale_then_rotation_then_translation(
        float px, float py, float angle, float scale, float lx, float ly, float wx, float wy)
    {
        // In the fifth case (1, 0) doubled is (2, 0), turned by 90° is (0, 2), and moved by (5, 5)
        // is (5, 7). In the sixth, (2, 2) halved is (1, 1), turned by 180° is (-1, -1), and moved
        // is (4, 4).
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        parent.LocalPosition = new Vector3(px, py, 0);
        parent.LocalRotation = AboutZ(angle);
        parent.LocalScale = new Vector3(scale, scale, 1);
        var child = scene.CreateObject("C", parent);
        child.LocalPosition = new Vector3(lx, ly, 0);

        AssertNear(new Vector3(wx, wy, 0), child.Position);
        AssertNear(child.Position, child.WorldMatrix.Translation);
    }

    /// <summary>
    /// A parent's own turn acts on its children and not on its own offset, so P stays at (0, 10)
    /// within G, while G's scale doubles both that offset and the child's.
    /// </summary>
    [Fact]
    public void Transforms_compose_through_several_ancestors()
    {
        var scene = TestScene.Create();
        var grand = scene.CreateObject("G");
        grand.LocalPosition = new Vector3(100, 0, 0);
        grand.LocalScale = new Vector3(2, 2, 1);
        var parent = scene.CreateObject("P", grand);
        parent.LocalPosition = new Vector3(0, 10, 0);
        parent.LocalRotation = AboutZ(90);
        var child = scene.CreateObject("C", parent);
        child.LocalPosition = new Vector3(1, 0, 0);

        // (1,0) turned 90° is (0,1); plus (0,10) is (0,11); doubled (0,22); moved (100,22).
        AssertNear(new Vector3(100, 22, 0), child.Position);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(30f, 2f, 1f)]
    [InlineData(-75f, 0.5f, 3f)]
    public void Setting_the_world_position_under_a_turned_scaled_parent_places_the_object_there(float angle, float sx, float sy)
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        parent.LocalPosition = new Vector3(3, -4, 1);
        parent.LocalRotation = AboutZ(angle);
        parent.LocalScale = new Vector3(sx, sy, 1);
        var child = scene.CreateObject("C", parent);
        var target = new Vector3(-7, 12, 1);

        // The setter has to undo the parent's move, turn and scale, in that order, to get the
        // local position. With no turn and a scale of 1 that is (-7, 12, 1) - (3, -4, 1) = (-10,
        // 16, 0). The other cases scale x and y unequally under a turn, where dividing by the
        // scale before turning back would miss the target. No scale is zero, as that could not be
        // undone.
        child.Position = target;

        AssertNear(target, child.Position);
    }

    [Theory]
    [InlineData(30f, 45f, 75f)]
    [InlineData(90f, 90f, 180f)]
    [InlineData(-120f, -100f, 140f)]
    [InlineData(0f, -45f, -45f)]
    public void World_angle_adds_the_parents_turn_and_wraps_to_plus_minus_180(float parentAngle, float childAngle, float expected)
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        parent.LocalRotation = AboutZ(parentAngle);
        var child = scene.CreateObject("C", parent);
        child.LocalRotation = AboutZ(childAngle);

        // Compares angles on the circle, since 180 and -180 are the same direction. A reading of
        // -179.999 against 180 differs by 359.999, and 360 less that is 0.001, which passes.
        float diff = MathF.Abs(child.WorldAngle - expected) % 360f;
        Assert.True(MathF.Min(diff, 360f - diff) < 1e-2f, $"world angle {child.WorldAngle}, expected {expected}");
    }

    /// <summary>
    /// Turns about X and about Z do not commute, so multiplying parent and child in the wrong order
    /// would show. With no scaling the world matrix is a pure rotation for TransformNormal, which
    /// leaves out translation.
    /// </summary>
    [Fact]
    public void World_rotation_turns_vectors_as_the_world_matrix_does_and_setting_it_keeps_it()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        var child = scene.CreateObject("C", parent);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);

        var v = new Vector3(1, 2, 3);
        AssertNear(Vector3.TransformNormal(v, child.WorldMatrix), Vector3.Transform(v, child.Rotation));

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.4f);
        child.Rotation = wanted;
        // Compares turned vectors and not the quaternions, because q and -q stand for the same
        // rotation.
        AssertNear(Vector3.Transform(v, wanted), Vector3.Transform(v, child.Rotation));
    }

    [Fact]
    public void Lossy_scale_multiplies_the_ancestors_scales()
    {
        var scene = TestScene.Create();
        var grand = scene.CreateObject("G");
        grand.LocalScale = new Vector3(2, 3, 1);
        var parent = scene.CreateObject("P", grand);
        parent.LocalScale = new Vector3(0.5f, 2, 1);
        var child = scene.CreateObject("C", parent);
        child.LocalScale = new Vector3(3, 1, 2);

        // Each axis is multiplied on its own: x is 2 × 0.5 × 3 = 3, y is 3 × 2 × 1 = 6 and z is 1
        // × 1 × 2 = 2. Nothing is turned here, so the axes do not mix.
        AssertNear(new Vector3(3, 6, 2), child.LossyScale);
    }

    /// <summary>
    /// Takes degrees, while the quaternion needs radians. A positive angle turns +x towards +y.
    /// </summary>
    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Measures the distance between the points, not each axis apart. A NaN in either vector fails,
    /// as its comparison with Eps is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
}
