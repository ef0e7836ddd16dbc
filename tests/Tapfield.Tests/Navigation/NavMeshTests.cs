/*
 * Queries NavMesh directly, with no world or agent: links between cells, nearest points and
 * shortest paths. Most tests use the Ring floor, whose block forces detours with known corners.
 * CalculatePath writes into a NavMeshPath the caller supplies, and its result tells whether the
 * target can be reached.
 */
using System.Numerics;
using Tapfield.Platform.Navigation;

namespace Tapfield.Tests.Navigation;

public class NavMeshTests
{
    [Fact]
    public void Rectangles_sharing_edges_are_linked_and_the_border_is_not()
    {
        var mesh = Ring.Mesh();
        // A 3 x 3 grid less its middle cell. A negative entry in Neighbours stands for an edge
        // with no cell beyond it, so only entries from 0 up count as links.
        Assert.Equal(8, mesh.polygonCount);
        // Eight cells round a hole: 4 corner cells with 2 links, 4 side cells with 2 links.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(2, mesh.Neighbours(i).Count(n => n >= 0)));
    }

    [Fact]
    public void A_path_across_the_block_goes_round_its_corners()
    {
        var mesh = Ring.Mesh();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 1), new Vector3(5, 0, 9), path));

        var c = path.corners;
        Assert.Equal(4, c.Count);
        Assert.Equal(new Vector3(5, 0, 1), c[0]);
        Assert.Equal(new Vector3(5, 0, 9), c[^1]);
        // Start and end lie midway between the block's sides, so both ways round are equally long
        // and either is accepted, as long as both bends are on the same side.
        float side = c[1].X;
        Assert.True(side == Ring.X0 || side == Ring.X1, $"corner at x {side}");
        Assert.Equal(new Vector3(side, 0, Ring.Z0), c[1]);
        Assert.Equal(new Vector3(side, 0, Ring.Z1), c[2]);
        Assert.Equal(2 * MathF.Sqrt(13) + 2, path.length, 3);
        // Samples each leg at steps of a twentieth. InsideBlock leaves out a 0.001 rim, so a leg
        // running along the block's face passes.
        for (int i = 1; i < c.Count; i++)
            for (float u = 0; u <= 1; u += 0.05f)
                Assert.False(Ring.InsideBlock(Vector3.Lerp(c[i - 1], c[i], u)));
    }

    [Theory]
    [InlineData(1, 1, 9, 1, 2)] // along one side: straight
    [InlineData(1, 1, 9, 9, 3)] // corner to corner: round one corner of the block
    [InlineData(8, 2, 1, 8, 3)]
    public void Paths_only_bend_where_the_block_is_in_the_way(float sx, float sz, float tx, float tz, int corners)
    {
        var mesh = Ring.Mesh();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(sx, 0, sz), new Vector3(tx, 0, tz), path));
        // The count includes both ends: 2 is a straight line and 3 has one bend. From (1, 1) to
        // (9, 9) the straight line would cross the block's centre at (5, 5).
        Assert.Equal(corners, path.corners.Count);
        for (int i = 1; i < path.corners.Count; i++)
            for (float u = 0; u <= 1; u += 0.05f)
                Assert.False(Ring.InsideBlock(Vector3.Lerp(path.corners[i - 1], path.corners[i], u)));
    }

    [Theory]
    [InlineData(15, 2, 5, 10, 5)]   // beyond the right edge
    [InlineData(-3, 0, -4, 0, 0)]   // off a corner
    [InlineData(5, 1, 4.5f, 5, 4)]  // inside the block: its nearest face
    [InlineData(6.8f, 0, 5, 7, 5)]
    [InlineData(2, 3, 2, 2, 2)]     // on the surface, raised: dropped to its height
    public void A_point_off_the_surface_goes_to_the_nearest_point_on_it(float x, float y, float z, float ex, float ez)
    {
        var mesh = Ring.Mesh();
        var p = mesh.ClosestPoint(new Vector3(x, y, z));
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(0, p.Y);
        Assert.Equal(ez, p.Z, 4);
    }

    [Fact]
    public void A_path_to_an_off_surface_point_ends_at_its_nearest_point()
    {
        var mesh = Ring.Mesh();
        var path = new NavMeshPath();
        // The target is inside the block, 0.8 from the face at z 4 and 1.2 from the one at z 6.
        // The call still succeeds, with the nearer face as its end.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(5, 0, 4.8f), path));
        Assert.Equal(new Vector3(5, 0, 4), path.corners[^1]);
    }

    [Fact]
    public void Separate_islands_have_no_path()
    {
        // Two unit squares two apart share no edge, so nothing links them.
        var mesh = new NavMesh([
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [new(3, 0), new(4, 0), new(4, 1), new(3, 1)],
        ]);
        var path = new NavMeshPath();
        Assert.False(mesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 0.5f), path));
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Repeated_queries_reuse_their_buffers()
    {
        var mesh = Ring.Mesh();
        var path = new NavMeshPath();
        // Warms up outside the measurement, so that buffers made on first use are not counted.
        mesh.CalculatePath(new Vector3(5, 0, 1), new Vector3(5, 0, 9), path);
        // The counter covers this thread only, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The target's x runs from 1 to 8, so buffers must serve differing paths, not one repeated
        // answer.
        for (int i = 0; i < 100; i++) mesh.CalculatePath(new Vector3(5, 0, 1), new Vector3(1 + i % 8, 0, 9), path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
