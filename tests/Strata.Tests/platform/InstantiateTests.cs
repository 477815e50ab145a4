/*
 * Checks that SceneObject.Instantiate copies a template with its children and components into an
 * independent object. References within the template must lead into the copy, references to other
 * objects stay as they are, and collections are duplicated. The tests also fix when Awake runs on
 * the copy and how its pose relates to a new parent. Linked is the probe: the tests fill its
 * fields, copy its object and compare the two.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class InstantiateTests
{
    /// <summary>
    /// Has a field for each kind of value the copy must treat properly: objects, transforms and
    /// components to redirect, and arrays and lists to duplicate, one of them readonly.
    /// </summary>
    sealed class Linked : Component
    {
        public SceneObject? Self;
        public Transform? ChildTransform;
        public Linked? Partner;
        public SceneObject? Outside;
        public List<Linked> Group = new();
        public int[] Numbers = [1, 2, 3];
        public List<string> Words = new() { "a" };
        public readonly List<int> Fixed = new();
        public string? PartnerNameSeenInAwake;
        public bool AwakeRan;

        protected internal override void Awake()
        {
            AwakeRan = true;
            // Partner can be null here, as when the inactive copy below is activated without one.
            PartnerNameSeenInAwake = Partner?.Name;
        }
    }

    [Fact]
    public void Copies_children_and_components_and_points_internal_references_at_the_copy()
    {
        using var f = new EngineFixture();
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Template") { Tag = "Block" };
        template.Transform.Position = new Vec3(1, 2, 3);
        var child = new SceneObject("Child", template.Transform);
        child.Transform.LocalPosition = new Vec3(0, 1, 0);
        var a = template.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        // The two components refer to each other, so the copy has to cope with a cycle.
        a.Self = template; a.ChildTransform = child.Transform; a.Partner = b; a.Outside = outside; a.Group = [a, b];
        b.Partner = a;

        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vec3(10, 0, 0);
        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.Equal("Template(Clone)", copy.Name);
        Assert.Equal("Block", copy.Tag);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's position is taken as local to the parent: (1, 2, 3) under (10, 0, 0)
        // gives (11, 2, 3), and the child sits one higher.
        Assert.Equal(new Vec3(11, 2, 3), copy.Transform.Position);
        var copyChild = copy.Transform.Find("Child")!;
        Assert.Equal(new Vec3(11, 3, 3), copyChild.Position);

        var ca = copy.GetComponent<Linked>()!;
        var cb = copyChild.SceneObject.GetComponent<Linked>()!;
        Assert.NotSame(a, ca);
        Assert.Same(copy, ca.Self);
        Assert.Same(copyChild, ca.ChildTransform);
        Assert.Same(cb, ca.Partner);
        Assert.Same(ca, cb.Partner);
        Assert.Same(outside, ca.Outside);
        Assert.Equal([ca, cb], ca.Group);
        Assert.Equal([a, b], a.Group);
        // Each copy is awake with its references already pointing into the copy.
        Assert.True(ca.AwakeRan);
        // Had Awake run before the references were redirected, this would be the template's own
        // name, without "(Clone)".
        Assert.Equal("Template(Clone)", cb.PartnerNameSeenInAwake);
    }

    [Fact]
    public void The_copy_owns_its_collections()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("T");
        var a = template.AddComponent<Linked>();
        var ca = SceneObject.Instantiate(template).GetComponent<Linked>()!;
        ca.Numbers[0] = 99;
        ca.Words.Add("b");
        ca.Fixed.Add(7);
        Assert.Equal([1, 2, 3], a.Numbers);
        Assert.Empty(a.Fixed);
        Assert.Equal(["a"], a.Words);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_sleeps_until_activated()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("T");
        // Deactivated before the component is added, so the template's own Awake never runs.
        template.SetActive(false);
        var a = template.AddComponent<Linked>();
        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        var ca = copy.GetComponent<Linked>()!;
        Assert.False(ca.AwakeRan);
        copy.SetActive(true);
        Assert.True(ca.AwakeRan);
        Assert.False(a.AwakeRan);
    }

    [Fact]
    public void World_position_stays_keeps_the_template_pose_under_the_new_parent()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("T");
        template.Transform.Position = new Vec3(1, 2, 3);
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vec3(5, 5, 5);
        parent.Transform.EulerAngles = new Vec3(0, 90, 0);
        // Without worldPositionStays the pose would be local to the moved and turned parent; with
        // it the world position stays (1, 2, 3), compared to four places because the conversion
        // rounds.
        var copy = SceneObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        var p = copy.Transform.Position;
        Assert.Equal(1f, p.x, 4); Assert.Equal(2f, p.y, 4); Assert.Equal(3f, p.z, 4);
    }
}
