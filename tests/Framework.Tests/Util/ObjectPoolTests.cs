/*
 * Checks the life of pooled objects: creation in Init, lending through AcquireObject, return
 * through a handle or a scene change, and the refusals in between. CreatePool sets a pool up with
 * a factory, while two tests build theirs by hand to use a template or no source at all. A handle
 * ties together the pool, the slot index and the object, and an index of -1 marks a failed loan.
 * The captured log shows the warnings and errors.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class ObjectPoolTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly LogCapture m_log = new();

    private static ObjectPool CreatePool(int capacity, string name = "Pool")
    {
        var owner = new SceneObject(name);
        ObjectPool pool = owner.AddComponent<ObjectPool>();
        // Capacity and factory must be set before Init, which creates the instances at once and
        // fixes the capacity.
        pool.Capacity = capacity;
        pool.InstanceFactory = () => new SceneObject("Popup");
        pool.Init();
        return pool;
    }

    [Fact]
    public void Init_creates_inactive_children_up_to_the_capacity()
    {
        ObjectPool pool = CreatePool(3);

        Assert.True(pool.Initialized);
        Assert.Equal(3, pool.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(pool.Transform.GetChild(i).SceneObject.ActiveSelf);
        }

        pool.Init(); // runs once
        Assert.Equal(3, pool.Transform.ChildCount);
        // After Init the setter has no effect, so the capacity keeps matching the three existing
        // children.
        pool.Capacity = 10;
        Assert.Equal(3, pool.Capacity);
    }

    [Fact]
    public void Full_pool_warns_and_lends_nothing_until_a_slot_is_freed()
    {
        ObjectPool pool = CreatePool(2, "Feedback");

        ObjectHandle first = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
        ObjectHandle second = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
        ObjectHandle third = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);

        // Slots are lent from the lowest index up. The refused handle still names its pool but has
        // no slot, which makes it invalid.
        Assert.Equal((0, 1, -1), (first.indexInPool, second.indexInPool, third.indexInPool));
        Assert.True(first.IsValid());
        Assert.False(third.IsValid());
        Assert.Same(pool, third.pool);
        Assert.Contains((LogLevel.Warning, "ObjectPool Feedback capacity 2 reached!"), m_log.Lines);
        Assert.Equal(2, pool.Transform.ChildCount); // nothing created beyond the capacity

        first.Free();
        Assert.False(first.obj!.ActiveSelf);
        Assert.False(pool.IsInUse(0));

        // The freed slot 0 is lent again with the same object; nothing new is created.
        ObjectHandle again = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
        Assert.Equal(0, again.indexInPool);
        Assert.Same(first.obj, again.obj);
    }

    [Fact]
    public void Acquired_object_is_active_and_placed()
    {
        ObjectPool pool = CreatePool(1);
        // Moves the pool away from the origin, so the check below tells world from local position:
        // a local one would end up at x = 101.
        pool.Transform.Position = new Vector3(100f, 0f, 0f);
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        ObjectHandle handle = pool.AcquireObject(new Vector3(1f, 2f, 3f), rotation, new Vector3(2f, 2f, 2f));

        SceneObject obj = handle.obj!;
        Assert.True(obj.ActiveInHierarchy);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), obj.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, obj.Transform.Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(2f, 2f, 2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Scene_change_takes_back_and_hides_every_lent_object()
    {
        ObjectPool pool = CreatePool(2);
        // Keeps the pool alive through the load; otherwise it would be destroyed with the old
        // scene and there would be nothing left to check.
        SceneManager.DontDestroyOnLoad(pool.SceneObject);
        ObjectHandle a = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
        ObjectHandle b = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
        SceneManager.RegisterScene(1, "Main", _ => { });

        SceneManager.LoadScene(1);

        Assert.False(a.obj!.ActiveSelf);
        Assert.False(b.obj!.ActiveSelf);
        Assert.False(pool.IsInUse(0));
        Assert.False(pool.IsInUse(1));
        // Both slots are free again, so lending restarts at slot 0.
        Assert.Equal(0, pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One).indexInPool);
    }

    [Fact]
    public void Freeing_through_a_destroyed_pool_or_a_foreign_handle_does_nothing()
    {
        ObjectPool pool = CreatePool(1);
        ObjectPool other = CreatePool(1);
        ObjectHandle handle = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);

        // Slot 0 exists in both pools, but the object belongs to the first one, so the second must
        // leave it active.
        other.FreeObject(handle with { pool = other });
        Assert.True(handle.obj!.ActiveSelf);

        // Destroys only the pool component. Its scene object and the lent child live on, so the
        // child's state can still be checked after Free.
        EngineObject.DestroyImmediate(pool);
        handle.Free();
        Assert.True(handle.obj!.ActiveSelf);
        Assert.False(default(ObjectHandle).IsValid());
    }

    [Fact]
    public void Pool_of_a_content_template_holds_copies_with_their_components()
    {
        Template template = Template.FromJson(
            """{ "name": "CrashEffect", "components": [ { "type": "DestroyTimer", "m_duration": 2.5 } ] }""");
        ObjectPool pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        pool.Capacity = 2;
        // No factory is set, so the instances come from the template, with their component values.
        pool.m_template = template;

        pool.Init();

        Assert.Equal(2, pool.Transform.ChildCount);
        // Looks at the second copy, so the values must reach later instances and not just the
        // first.
        SceneObject copy = pool.Transform.GetChild(1).SceneObject;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(2.5f, copy.GetComponent<DestroyTimer>()!.m_duration);
        Assert.Empty(m_log.Lines);
    }

    [Fact]
    public void Pool_without_a_way_to_create_instances_logs_and_stays_empty()
    {
        // Neither factory nor template is set. Init reports the error and leaves Initialized
        // false, and a later acquire returns a failed handle instead of throwing.
        ObjectPool pool = new SceneObject("Broken").AddComponent<ObjectPool>();

        pool.Init();
        ObjectHandle handle = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);

        Assert.False(pool.Initialized);
        Assert.Equal(-1, handle.indexInPool);
        Assert.True(m_log.Contains(LogLevel.Error, "ObjectPool Broken"));
    }
}
