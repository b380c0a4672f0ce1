/*
 * Checks that world matrices are computed on the main thread and only read on others. MovedPair
 * leaves a wheel's cached matrix stale, and ReadOnAReaderThread reads it from a second thread
 * marked read-only. One test refreshes matrices through RenderRegistry first and gets the value;
 * the other skips that and gets an exception.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>The renderer's gather worker only reads: the main thread brings the world matrices up to date first.</summary>
public class RenderReadTests
{
    static (World world, MeshRenderer child, GameObject parent) MovedPair()
    {
        var world = new World(seed: 1);
        var parent = world.CreateObject("truck");
        var child = world.CreateObject("wheel", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var r = child.AddComponent<MeshRenderer>();
        world.Step(1f / 60f);
        // Reading here fills the cached matrix, so the parent's later move makes an existing value
        // out of date.
        _ = r.Transform.LocalToWorld;
        parent.Transform.Position = new Vector3(0, 0, 10); // moved after the step: the child's matrix is stale
        return (world, r, parent);
    }

    static Exception? ReadOnAReaderThread(Transform t, out Matrix4x4 seen)
    {
        // An exception escaping a thread would end the process, so it is carried out in a captured
        // local, read only after Join.
        Exception? failure = null;
        Matrix4x4 m = default;
        var reader = new Thread(() =>
        {
            Transform.ReadOnlyThread = true;
            try { m = t.LocalToWorld; }
            catch (Exception e) { failure = e; }
        });
        reader.Start();
        reader.Join();
        seen = m;
        return failure;
    }

    [Fact]
    public void Matrices_brought_up_to_date_before_the_gather_are_only_read_by_it()
    {
        var (world, r, _) = MovedPair();
        RenderRegistry.Of(world).UpdateWorldMatrices();
        Assert.True(r.Transform.IsWorldMatrixCurrent);
        Assert.Null(ReadOnAReaderThread(r.Transform, out var m));
        // Local offset (1, 0, 0) under a parent at (0, 0, 10).
        Assert.Equal(new Vector3(1, 0, 10), m.Translation);
    }

    [Fact]
    public void A_stale_matrix_read_on_a_reader_thread_is_refused_rather_than_computed_there()
    {
        var (_, r, _) = MovedPair();
        var e = ReadOnAReaderThread(r.Transform, out _);
        Assert.IsType<InvalidOperationException>(e);
        Assert.False(r.Transform.IsWorldMatrixCurrent); // the reader wrote nothing
    }
}
