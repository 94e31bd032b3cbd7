/*
 * Runs ObjectsPool in a scene built by hand, so the number of vehicles and the length of the
 * free-slot scan can be chosen separately. Boot registers plain templates under the folders
 * SpawnCar and OtherObjects, creates the scene and steps it once so that the pool is filled. The
 * tests then ask for extra objects, hide copies and scan for a free one, and pass indices the pool
 * does not have, which must be logged without changing anything.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Templates;
using Game.Gameplay;

namespace Gameplay.Tests.Pool;

/// <summary>The pool on a small scene of its own: extra objects, the free-slot scan and bad indices.</summary>
public sealed class PoolFixtureTests
{
    /// <summary>
    /// The argument vehicles sets both the templates and the parking points, so they match one to
    /// one. The argument scanLength sets only the length of ObjectToPool, which limits how far
    /// GetPooledObject looks. The host is stepped before returning, so callers get a pool that
    /// already holds its copies.
    /// </summary>
    private static (HeadlessHost Host, ObjectsPool Pool) Boot(int vehicles, int scanLength)
    {
        var templates = new TemplateRegistry();
        for (int i = 0; i < vehicles; i++)
        {
            int n = i;
            templates.Register($"SpawnCar/V{n}", () => new SceneObject());
        }
        // The tests address these entries by index: 2 is Implement and 3 is SpareCar. The names
        // are listed in ordinal order, so sorting them would give the same indices.
        foreach (var name in new[] { "1stVehicelsPlaces", "2nsOpenEnvChecks", "Implement", "SpareCar" })
            templates.Register("OtherObjects/" + name, () => new SceneObject());

        var list = new BuildList();
        list.Add("PoolScene", b =>
        {
            var root = b.Create("Pool");
            var pool = root.AddComponent<ObjectsPool>();
            // The entries stay null; only the length matters to the scan.
            pool.ObjectToPool = new SceneObject?[scanLength];
            pool.VehiclesPositon = Enumerable.Range(0, vehicles)
                .Select(i => new SceneObject("P" + i, root) { LocalPosition = new Vector3(i * 10, 0, 0) })
                .ToArray<SceneObject?>();
        });
        var host = new HeadlessHost(list, templates);
        host.Boot(0);
        host.Step();
        return (host, ObjectsPool.SharedInstance!);
    }

    [Fact]
    public void Every_request_for_an_extra_object_makes_a_new_copy_and_keeps_the_earlier_one()
    {
        var (_, pool) = Boot(3, 3);

        pool.PooledOthersObjects(3);
        var first = pool.OtherObject!;
        // Moving the first copy makes reuse visible: if the second request took the same object
        // and placed it afresh, this position would be lost.
        first.Position = new Vector3(1, 2, 3);
        pool.PooledOthersObjects(3);

        Assert.NotSame(first, pool.OtherObject);
        Assert.Equal("SpareCar(Clone)", pool.OtherObject!.Name);
        Assert.True(first.Exists() && first.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), first.Position);
    }

    [Fact]
    public void An_extra_object_index_the_folder_lacks_is_logged_and_keeps_the_last_one()
    {
        var (host, pool) = Boot(3, 3);
        // A valid request comes first, so that there is an extra object for the failed request to
        // keep.
        pool.PooledOthersObjects(2);
        var implement = pool.OtherObject;

        pool.PooledOthersObjects(9);

        Assert.Same(implement, pool.OtherObject);
        Assert.True(host.Log.Contains("no entry 9"));
    }

    /// <summary>
    /// An expected value of -1 stands for a null result. In the third row copies 2 and 0 are hidden
    /// in that order, yet 0 is found, because the scan follows the pool's order. In the fourth only
    /// copy 0 is looked at, and it is shown, so the hidden copy 2 is missed.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], -1)]      // every scanned copy shown: none
    [InlineData(3, new[] { 1 }, 1)]
    [InlineData(3, new[] { 2, 0 }, 0)]
    [InlineData(1, new[] { 2 }, -1)]     // the scan stops at the length of ObjectToPool
    [InlineData(0, new[] { 0 }, -1)]     // nothing to scan
    [InlineData(12, new[] { 2 }, 2)]     // a scan longer than the pool stays inside it
    public void The_free_slot_scan_returns_the_first_hidden_copy_within_its_length(int scanLength, int[] hidden, int expected)
    {
        var (_, pool) = Boot(3, scanLength);
        foreach (int i in hidden) pool.Active(false, i);

        var found = pool.GetPooledObject();

        Assert.Same(expected < 0 ? null : pool.PooledObjects[expected], found);
    }

    [Fact]
    public void A_copy_under_a_hidden_parent_counts_as_free()
    {
        var (host, pool) = Boot(2, 2);
        var shed = host.Runtime.AddToScene(new SceneObject("Shed"));
        pool.PooledObjects[1].SetParent(shed);
        // Only the parent is switched off and the copy's own flag stays on, so the scan has to
        // judge by the state in the hierarchy. Copy 0 is still shown and must be passed over.
        shed.SetActive(false);

        Assert.Same(pool.PooledObjects[1], pool.GetPooledObject());
    }

    [Fact]
    public void Switching_a_vehicle_that_is_not_in_the_pool_is_logged_and_changes_nothing()
    {
        var (host, pool) = Boot(2, 2);

        // The pool holds two vehicles, so 5 is past its end.
        pool.Active(false, 5);

        Assert.All(pool.PooledObjects, v => Assert.True(v.ActiveSelf));
        Assert.True(host.Log.Contains("no parked vehicle 5"));
    }
}
