/*
 * Checks how MoverGroups merges renderers that ride a moving transform into one mesh per anchor
 * and surface. Each test builds the same door and crate scene, syncs it once, changes something
 * and syncs the same MoverGroups again. The tests then look at two things: whether a group's
 * Version moved, which tells a rebuild from a mere carry, and whether its vertices, put through
 * the anchor's present matrix, land where its members would be drawn alone. A change has no effect
 * on the groups until the next Sync.
 */
using System.Numerics;
using VoskarGame.Desktop.Render;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Desktop;

public class MoverGroupTests
{
    /// <summary>
    /// The two materials differ in surface, so parts on one anchor split by them: leaf and panel
    /// share a group, the knob gets its own.
    /// </summary>
    private static readonly Material Wood = Material.Of(0.5f, 0.3f, 0.2f, Surface.Wood);
    private static readonly Material Metal = Material.Of(0.7f, 0.7f, 0.7f, Surface.Metal);

    /// <summary>
    /// A door frame with a hinged, animated leaf carrying a panel and a knob, and a crate with a rigidbody and a lid.
    /// </summary>
    private static Scene Fixture()
    {
        var (_, _, scene) = TestEngine.WithScene(s =>
        {
            var frame = s.CreateObject("Frame");
            frame.Transform.LocalPosition = new Vector3(2, 0, 3);
            // The stretch sits on the parent, above the hinge, so the placement check also covers
            // an anchor with a non-uniform scale over it.
            frame.Transform.LocalScale = new Vector3(1.5f, 1, 1);
            var leaf = s.CreateObject("Leaf", frame);
            leaf.Transform.LocalPosition = new Vector3(0.4f, 1, 0);
            Add(leaf, Wood, new Vector3(0.8f, 2, 0.05f));
            var panel = s.CreateObject("Panel", leaf);
            panel.Transform.LocalPosition = new Vector3(0, 0.3f, 0.03f);
            panel.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
            Add(panel, Wood, new Vector3(0.5f, 0.6f, 0.02f));
            var knob = s.CreateObject("Knob", leaf);
            knob.Transform.LocalPosition = new Vector3(0.3f, 0, 0.05f);
            Add(knob, Metal, new Vector3(0.06f, 0.06f, 0.06f), MeshShape.Sphere);
            var animator = frame.AddComponent<Animator>();
            animator.AddParameter("open");
            // The clip turns the leaf although the animator sits on the frame, so the anchor
            // expected later is the clip's target, not the component's owner.
            animator.AddToggle("open", AnimationClip.Hinge(leaf.Transform, 90, 1, Vector3.UnitY));

            var crate = s.CreateObject("Crate");
            crate.Transform.LocalPosition = new Vector3(-3, 0.5f, 1);
            // The body makes the crate an anchor, and the lid, which has none of its own, rides
            // with it.
            crate.AddComponent<Rigidbody>();
            Add(crate, Wood, Vector3.One);
            var lid = s.CreateObject("Lid", crate);
            lid.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
            Add(lid, Wood, new Vector3(1, 0.1f, 1));
        });
        return scene;
    }

    private static void Add(GameObject go, Material m, Vector3 size, MeshShape shape = MeshShape.Box)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Material = m;
        r.Size = size;
        r.Shape = shape;
    }

    /// <summary>
    /// The predicate picks out renderers that are drawn elsewhere; false for all leaves each one to
    /// the groups. Tests keep the returned object, since a later Sync on it is what shows a carry
    /// or a rebuild.
    /// </summary>
    private static MoverGroups Synced(Scene scene)
    {
        var groups = new MoverGroups();
        groups.Sync(scene, _ => false);
        return groups;
    }

    /// <summary>
    /// Single throws on no match as well as on two, so each lookup also checks that one group alone
    /// holds a member of that name.
    /// </summary>
    private static MoverGroup GroupOf(MoverGroups groups, string member) =>
        groups.Groups.Single(g => g.Members.Any(r => r.GameObject.Name == member));

    /// <summary>
    /// The group's vertices where its anchor is now must be those of its shown members drawn one by one.
    /// </summary>
    private static void AssertInPlace(MoverGroup g)
    {
        // Appended in member order, so vertex i here pairs with vertex i of the group; hidden
        // members are skipped because the group's mesh leaves them out too.
        var expected = new MeshData();
        foreach (var r in g.Members.Where(r => r.IsActiveAndEnabled))
            ShapeBuilder.Append(expected, r, r.Transform.LocalToWorld, UvSpace.Object);
        // Comes before the loop, which would otherwise index past a shorter group mesh or overlook
        // extra vertices.
        Assert.Equal(expected.VertexCount, g.Mesh.VertexCount);
        var world = g.Anchor.LocalToWorld;
        for (int i = 0; i < expected.VertexCount; i++)
        {
            // Group positions are kept in the anchor's space. The two routes to the world round
            // differently, hence a tolerance here but exact equality for the texture coordinates.
            var p = Vector3.Transform(g.Mesh.Positions[i], world);
            Assert.True(Vector3.Distance(p, expected.Positions[i]) < 1e-4f,
                $"vertex {i} at {p}, drawn alone at {expected.Positions[i]}");
            Assert.Equal(expected.Uvs[i], g.Mesh.Uvs[i]);
        }
    }

    [Fact]
    public void Parts_riding_an_animated_leaf_or_a_rigidbody_merge_per_surface_and_follow_it_without_a_rebuild()
    {
        var scene = Fixture();
        var groups = Synced(scene);

        var wood = GroupOf(groups, "Leaf");
        Assert.Equal("Leaf", wood.Anchor.GameObject.Name);
        Assert.Equal(["Leaf", "Panel"], wood.Members.Select(r => r.GameObject.Name).Order());
        Assert.Equal("Leaf", GroupOf(groups, "Knob").Anchor.GameObject.Name);
        Assert.NotSame(wood, GroupOf(groups, "Knob"));
        var crate = GroupOf(groups, "Lid");
        Assert.Equal("Crate", crate.Anchor.GameObject.Name);
        Assert.Equal(2, crate.Members.Count);
        // The frame's own animator does not make the frame move: nothing under it but the leaf's parts.
        Assert.Equal(3, groups.Groups.Count);
        foreach (var g in groups.Groups) AssertInPlace(g);

        // The hinge turns and the crate falls: the groups are only carried along.
        var versions = groups.Groups.Select(g => g.Version).ToList();
        scene.Find("Leaf")!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        scene.Find("Crate")!.Transform.SetPositionAndRotation(new Vector3(-2, 0.2f, 4),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        groups.Sync(scene, _ => false);
        // The earlier numbers were copied with ToList; a lazy Select would read the present
        // versions and compare them with themselves.
        Assert.Equal(versions, groups.Groups.Select(g => g.Version));
        foreach (var g in groups.Groups) AssertInPlace(g);
    }

    [Fact]
    public void A_part_a_script_moves_inside_its_group_is_split_out_and_drawn_where_it_went()
    {
        var scene = Fixture();
        var groups = Synced(scene);
        var panel = scene.Find("Panel")!.Transform;

        // Moves the panel relative to the leaf, so its place baked into the leaf's group no longer
        // holds and carrying the anchor cannot put it right.
        panel.LocalPosition += new Vector3(0, 0.2f, 0);
        groups.Sync(scene, _ => false);
        var own = GroupOf(groups, "Panel");
        Assert.Same(panel, own.Anchor);
        Assert.Equal(["Leaf"], GroupOf(groups, "Leaf").Members.Select(r => r.GameObject.Name));
        foreach (var g in groups.Groups) AssertInPlace(g);

        // From now on it moves freely without remaking anything.
        int version = own.Version;
        panel.LocalPosition += new Vector3(0, 0.2f, 0);
        groups.Sync(scene, _ => false);
        // The panel is now its own anchor, so a further move changes the anchor's matrix and
        // leaves the mesh as it is.
        Assert.Equal(version, GroupOf(groups, "Panel").Version);
        AssertInPlace(GroupOf(groups, "Panel"));
    }

    [Fact]
    public void A_made_mesh_rides_its_moving_anchor_tinted_per_vertex_and_a_new_mesh_remakes_its_group()
    {
        // The tints run white, half, black, so each corner shows a different product with the
        // material's colour.
        static SurfaceMesh Triangle(float size) => new()
        {
            Positions = [new(0, 0, 0), new(size, 0, 0), new(0, size, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uvs = [Vector2.Zero, new(size, 0), new(0, size)],
            Tints = [Vector3.One, new(0.5f), Vector3.Zero],
            Indices = [0, 1, 2],
        };
        var scene = Fixture();
        var plate = scene.CreateObject("Plate", scene.Find("Leaf"));
        plate.Transform.LocalPosition = new Vector3(0, 0.5f, 0.1f);
        var r = plate.AddComponent<MeshRenderer>();
        r.Mesh = Triangle(0.2f);
        r.Material = new Material(new Vector3(0.8f, 0.4f, 1f), Surface.Metal, 2f);
        var groups = Synced(scene);

        var own = GroupOf(groups, "Plate");
        Assert.Equal("Leaf", own.Anchor.GameObject.Name);
        AssertInPlace(own);
        // The material's colour times each vertex's tint; texture coordinates scaled as the material says.
        Assert.Same(r, own.Members[^1]);
        // The plate is the last member, so its three vertices are the last three of the mesh.
        int first = own.Mesh.VertexCount - 3;
        Assert.Equal(MeshData.Pack(new Vector3(0.8f, 0.4f, 1f)), own.Mesh.Colors[first]);
        // Half tint on the second corner: (0.8, 0.4, 1) × 0.5 = (0.4, 0.2, 0.5).
        Assert.Equal(MeshData.Pack(new Vector3(0.4f, 0.2f, 0.5f)), own.Mesh.Colors[first + 1]);
        Assert.Equal(MeshData.Pack(Vector3.Zero), own.Mesh.Colors[first + 2]);
        // The second corner's coordinate is (0.2, 0) and the material's scale is 2, which gives
        // (0.4, 0).
        Assert.Equal(new Vector2(0.4f, 0), own.Mesh.Uvs[first + 1]);

        scene.Find("Leaf")!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        groups.Sync(scene, _ => false);
        AssertInPlace(own);
        int version = own.Version;
        // The new triangle has as many vertices as the old, so a count could not show the swap;
        // the version and the positions do.
        r.Mesh = Triangle(0.4f);
        groups.Sync(scene, _ => false);
        Assert.True(GroupOf(groups, "Plate").Version > version);
        AssertInPlace(GroupOf(groups, "Plate"));
    }

    [Fact]
    public void Hiding_a_part_or_changing_its_look_remakes_its_group_and_leaving_the_moving_set_drops_it()
    {
        var scene = Fixture();
        var groups = Synced(scene);
        var wood = GroupOf(groups, "Leaf");
        int both = wood.Mesh.VertexCount;

        scene.Find("Panel")!.SetActive(false);
        groups.Sync(scene, _ => false);
        // Fewer vertices than both parts but at least one: the panel is gone and the leaf remains.
        // The reference taken before the change is read, so the group is remade in place.
        Assert.InRange(wood.Mesh.VertexCount, 1, both - 1);
        AssertInPlace(wood);

        scene.Find("Panel")!.SetActive(true);
        scene.Find("Leaf")!.GetComponent<MeshRenderer>()!.Size = new Vector3(0.9f, 2.1f, 0.05f);
        groups.Sync(scene, _ => false);
        // A box's vertex count does not depend on its size, so the panel's return brings back the
        // full count, while the placement check below covers the new size.
        Assert.Equal(both, wood.Mesh.VertexCount);
        AssertInPlace(wood);

        // Renderers drawn elsewhere (batched as static) leave their group, and empty groups are retired.
        groups.Sync(scene, r => r.GameObject.Name == "Knob");
        Assert.DoesNotContain(groups.Groups, g => g.Members.Any(r => r.GameObject.Name == "Knob"));
        // The knob is the fixture's one metal part, so losing it empties that group.
        Assert.Single(groups.Retired, g => g.Surface == Surface.Metal);
    }
}
