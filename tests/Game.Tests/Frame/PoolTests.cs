/*
 * Exercises PoolManager's cycle for pooled components: Create fills a pool for a type, Pop takes
 * an instance out, and Push or the instance's own DisposeObject brings it back. xUnit builds the
 * class anew for each test, so a test works in its own FrameWorld, which Dispose tears down
 * afterwards. Idle instances hang under the manager's transform, and the tests look there to see
 * what a pool holds.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Frame;

public class PoolTests : IDisposable
{
    private readonly FrameWorld w = new();
    private readonly string cellPath = FrameWorld.Template<Cell>(null);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Reads the children of the manager's transform, not the pool's own queue, so an entry queued
    /// twice would still count once here. ToList takes a snapshot that later pops and clears do not
    /// change.
    /// </summary>
    private List<Cell> Idle() => w.Pools.Transform.Children.Select(t => t.SceneObject.GetComponent<Cell>()).OfType<Cell>().ToList();

    [Fact]
    public void Create_fills_a_pool_once_with_hidden_instances_under_the_pool_manager()
    {
        w.Pools.Create<Cell>(cellPath, 2);
        // The type is the key, so this second Create is ignored although its template and count
        // differ: the pool stays at 2, not 5 or 7.
        w.Pools.Create<Cell>(FrameWorld.Template<Cell>(null, "other"), 5);
        var idle = Idle();
        Assert.Equal(2, idle.Count);
        Assert.All(idle, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(w.Pools.HasKey<Cell>());
        Assert.False(w.Pools.HasKey<OtherCell>());
    }

    [Fact]
    public void Pop_grows_by_one_when_empty_and_gives_back_the_earliest_pushed_first()
    {
        w.Pools.Create<Cell>(cellPath, 1);
        var a = w.Pools.Pop<Cell>()!;
        // The pool held one instance, so this pop and the next must each make a new one.
        var b = w.Pools.Pop<Cell>()!;
        var c = w.Pools.Pop<Cell>()!;
        Assert.Equal(3, new HashSet<Cell> { a, b, c }.Count);

        // Return order is c, a, b, and the pops below must follow it; a last-in-first-out pool
        // would give b, a, c.
        w.Pools.Push<Cell>(c, a);
        w.Pools.Push<Cell>(b);
        Assert.Same(c, w.Pools.Pop<Cell>());
        Assert.Same(a, w.Pools.Pop<Cell>());
        Assert.Same(b, w.Pools.Pop<Cell>());
    }

    [Fact]
    public void A_popped_instance_is_reset_under_its_parent_and_still_hidden()
    {
        w.Pools.Create<Cell>(FrameWorld.Template<Cell>(null), 1);
        var cell = w.Pools.Pop<Cell>()!;
        cell.Show();
        cell.Transform.LocalPosition = new Vector3(5, 6, 7);
        cell.Transform.LocalScale = new Vector3(2, 2, 2);
        cell.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        // DisposeObject on a pooled instance hides it and returns it to the manager instead of
        // destroying it, so the later Pop can give back the same object.
        cell.DisposeObject();
        Assert.False(cell.SceneObject.ActiveSelf);
        Assert.Same(w.Pools.Transform, cell.Transform.Parent);

        var parent = new SceneObject("List");
        // The parent is moved off the origin so that local and world resets differ: an instance
        // put at world zero would have local position (-100, -100, 0) and fail.
        parent.Transform.LocalPosition = new Vector3(100, 100, 0);
        var again = w.Pools.Pop<Cell>(parent.Transform)!;
        Assert.Same(cell, again);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, again.Transform.LocalRotation);
    }

    [Fact]
    public void Parent_of_none_means_the_widget_root_untyped_and_the_top_level_typed()
    {
        w.Pools.Create<Cell>(cellPath, 0);
        // With no argument, or a Type and null, the instance goes under the UI root. An explicit
        // null to the generic Pop means no parent at all, so the two forms are not
        // interchangeable.
        Assert.Same(w.UIRoot.Transform, w.Pools.Pop<Cell>()!.Transform.Parent);
        Assert.Same(w.UIRoot.Transform, w.Pools.Pop(typeof(Cell), null)!.Transform.Parent);
        Assert.Null(w.Pools.Pop<Cell>(null)!.Transform.Parent);
    }

    [Fact]
    public void A_second_push_of_an_idle_object_is_ignored()
    {
        w.Pools.Create<Cell>(cellPath, 0);
        var a = w.Pools.Pop<Cell>()!;
        w.Pools.Push<Cell>(a);
        w.Pools.Push<Cell>(a);
        // The third return, this time through DisposeObject, must be ignored like the second Push.
        a.DisposeObject();
        Assert.Single(Idle());

        var first = w.Pools.Pop<Cell>();
        // A duplicate queue entry would hand out a again here, giving two callers one object; Idle
        // alone could not show that.
        var second = w.Pools.Pop<Cell>();
        Assert.Same(a, first);
        Assert.NotSame(a, second);
    }

    [Fact]
    public void Types_without_a_pool_answer_none_and_ignore_pushes()
    {
        Assert.Null(w.Pools.Pop<Cell>());
        Assert.Null(w.Pools.Pop(typeof(Cell), null));
        var loose = new SceneObject("loose").AddComponent<Cell>();
        w.Pools.Push<Cell>(loose);
        // Without a pool for its type the object is left untouched: not reparented, not hidden.
        Assert.Null(loose.Transform.Parent);
        Assert.True(loose.SceneObject.ActiveSelf);

        // A template that is not there makes an empty pool that cannot grow.
        w.Pools.Create<OtherCell>("Tests/NoSuchCell", 3);
        Assert.True(w.Pools.HasKey<OtherCell>());
        Assert.Null(w.Pools.Pop<OtherCell>());
    }

    [Fact]
    public void Clear_destroys_idle_instances_forgets_pools_and_leaves_out_instances_alone()
    {
        w.Pools.Create<Cell>(cellPath, 2);
        w.Pools.Create<OtherCell>(FrameWorld.Template<OtherCell>(null), 1);
        // Taken before the pop, so the list also contains outCell, which is why the destroyed
        // check below filters it out.
        var idle = Idle();
        var outCell = w.Pools.Pop<Cell>()!;
        outCell.Show();

        w.Pools.Clear<OtherCell>();
        Assert.False(w.Pools.HasKey<OtherCell>());
        Assert.True(w.Pools.HasKey<Cell>());

        w.Pools.Clear();
        Assert.False(w.Pools.HasKey<Cell>());
        Assert.Null(w.Pools.Pop<Cell>());
        // Runs a frame before the check, so destruction that is put off to the end of a frame has
        // been carried out.
        w.Host.Step();
        Assert.All(idle.Where(c => c != outCell), c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.False(outCell.SceneObject.IsDestroyed);

        // Given back with no pool of its type, it stays where it is; a new pool takes it again.
        outCell.DisposeObject();
        Assert.Same(w.UIRoot.Transform, outCell.Transform.Parent);
        // A count of 0 leaves the new pool empty, so the Pop below can only return outCell if the
        // DisposeObject before it really queued it.
        w.Pools.Create<Cell>(cellPath, 0);
        outCell.DisposeObject();
        Assert.Same(outCell, w.Pools.Pop<Cell>());
    }

    [Fact]
    public void Pools_made_from_a_template_object_grow_from_it()
    {
        var made = 0;
        var template = new Template("inline", () => { made++; var o = new SceneObject("c"); o.AddComponent<Cell>(); return o; });
        w.Pools.Create<Cell>(template, 1);
        w.Pools.Pop<Cell>();
        w.Pools.Pop<Cell>();
        // Create builds one, the first Pop reuses it and the second Pop builds another, so the
        // factory runs twice.
        Assert.Equal(2, made);
    }

    [Fact]
    public void Disposing_the_pool_manager_empties_it_and_the_next_access_builds_a_fresh_one()
    {
        var old = w.Pools;
        old.Create<Cell>(cellPath, 1);
        old.DisposeObject();
        Assert.True(old.SceneObject.IsDestroyed);
        // Reading Instance after the disposal builds a new manager, and pools registered with the
        // old one do not carry over.
        var fresh = PoolManager.Instance;
        Assert.NotSame(old, fresh);
        Assert.False(fresh.HasKey<Cell>());
    }
}
