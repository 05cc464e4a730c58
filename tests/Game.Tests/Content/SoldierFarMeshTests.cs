using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Content;

/// <summary>The coarse copies drawn for far soldiers: cheaper, and the same shape in the same place.</summary>
public class SoldierFarMeshTests
{
    [Fact]
    public void Every_worn_part_has_a_far_copy_with_fewer_corners_filling_the_same_box()
    {
        using var host = new HeadlessHost();
        var figure = SoldierFigure.Build(new GameObject("Soldier"), SoldierLook.Enemy, WeaponModel.AK47);
        var worn = figure.GameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.FarMesh != null).ToList();
        Assert.True(worn.Count >= 15, $"only {worn.Count} parts have far copies");
        var near = 0;
        var far = 0;
        foreach (var r in worn)
        {
            var a = r.Mesh!;
            var b = r.FarMesh!;
            Assert.True(b.VertexCount <= a.VertexCount, $"{r.Name}: {b.VertexCount} corners far against {a.VertexCount} near");
            near += a.VertexCount;
            far += b.VertexCount;

            // Fewer facets move a round part's outline a little (an odd ring count misses the equator); the part
            // must not move, grow or shrink so that a player would see it change.
            var size = a.Bounds.Size.Length();
            var slack = 0.08f * size;
            Assert.True(Vector3.Distance(a.Bounds.Center, b.Bounds.Center) < slack, $"{r.Name} moves far away");
            Assert.True(b.Bounds.Size.X <= a.Bounds.Size.X + slack && b.Bounds.Size.Y <= a.Bounds.Size.Y + slack && b.Bounds.Size.Z <= a.Bounds.Size.Z + slack, $"{r.Name} grows far away");
            Assert.True(b.Bounds.Size.Length() > 0.6f * size, $"{r.Name} shrinks far away");
        }

        Assert.True(far < near * 0.7f, $"the far soldier has {far} corners against {near}");
    }

    [Theory]
    [InlineData(7, 1f, 7)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(4, 0.5f, 3)]
    [InlineData(2, 0.25f, 3)]
    public void Detail_scales_round_shapes_and_keeps_them_closed(int segments, float detail, int expected)
    {
        var b = new MeshBuilder { Detail = detail };
        Assert.Equal(expected, b.Segments(segments));
        b.AddTube(Vector3.Zero, Vector3.UnitY, 0.1f, 0.1f, segments, Color.White);

        // Flat faces each get their own corners: a capped tube of n sides is n side quads and two caps of n triangles.
        Assert.Equal((expected * 4) + (expected * 3 * 2), b.VertexCount);
    }
}
